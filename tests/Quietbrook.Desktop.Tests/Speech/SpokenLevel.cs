using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests.Speech;

/// <summary>
/// Level 1 played headless by keys alone (--press), with self-voicing on and a speech command that
/// says every utterance into a WAV file of its own with espeak-ng. The keys are learnt first from a
/// run of the right-answering bot on the same seed, so the shipped conversation may change.
/// </summary>
public sealed partial class SpokenLevel : IDisposable
{
    public const int Seed = 11;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>Seconds between two answers: more than a line and its reply ever take to be typed.</summary>
    public const int AnswerEvery = 12;

    private readonly TestFolder _dir = new();

    public SpokenLevel()
    {
        if (new EspeakFactAttribute().Skip != null)
        {
            return;
        }
        texts = Texts();
        keys = LearnKeys();
        wavs = Path.Combine(_dir.path, "wav");
        Directory.CreateDirectory(wavs);
        var presses = new List<string> { "Key:Enter@5", "Key:Tab@9", "Key:Enter@10" };
        for (var i = 0; i < keys.Count; i++)
        {
            presses.Add(string.Create(CultureInfo.InvariantCulture, $"Key:Digit{keys[i]}@{22 + AnswerEvery * i}"));
        }
        var script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "speech", "speak-to-wav.sh");
        var data = Path.Combine(_dir.path, "data");
        var frames = (22 + AnswerEvery * (keys.Count + 1)) * 60;
        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", data, "--headless", "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--self-voicing", "on",
            "--speech-command", $"bash \"{script}\" \"{wavs}\" {{n}} {{voice}} {{pitch}}", "--press", string.Join(',', presses));
        Assert.True(code == 0, err);
        // The player's log holds every line, whatever the terminal shows.
        log = File.ReadAllText(Path.Combine(data, "player.log"));
        utterances = Utterances(log);
        cancelled = Cancelled(log);
    }

    public Dictionary<string, string> texts { get; } = new();
    public List<int> keys { get; } = new();
    public string wavs { get; } = "";
    public string log { get; } = "";

    /// <summary>Every utterance the game gave, in order: number, voice, words.</summary>
    public List<(int n, string voice, string text)> utterances { get; } = new();

    /// <summary>The numbers of the utterances cancelled.</summary>
    public HashSet<int> cancelled { get; } = new();

    /// <summary>The utterances the speech command said whole: number, voice, words, from its own log.</summary>
    public List<(int n, string voice, string text)> Said() =>
        File.Exists(Path.Combine(wavs, "said.log"))
            ? File.ReadAllLines(Path.Combine(wavs, "said.log")).Select(l => l.Split('\t'))
                .Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), p[1], p[2])).ToList()
            : [];

    private static Dictionary<string, string> Texts()
    {
        var path = Path.Combine(TestFolder.RepositoryRoot(), "src", "Quietbrook.Game", "Resources", "config", "Localization", "Local_English.json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    // The bot's run shows where the right reply sits for each line on this seed: the reply it says next.
    private List<int> LearnKeys()
    {
        var data = Path.Combine(_dir.path, "bot");
        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", data, "--headless", "--autoplay", "right", "--max-levels", "1",
            "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--self-voicing", "on");
        Assert.True(code == 0, err);
        var said = Utterances(File.ReadAllText(Path.Combine(data, "player.log")));
        var list = new List<int>();
        for (var i = 0; i + 1 < said.Count; i++)
        {
            var m = RepliesLine().Match(said[i].text);
            if (m.Success && said[i + 1].voice == "counsellor")
            {
                list.Add(said[i + 1].text == m.Groups[1].Value ? 1 : 2);
            }
        }
        Assert.NotEmpty(list);
        return list;
    }

    public static List<(int n, string voice, string text)> Utterances(string log) =>
        UtteranceLine().Matches(log).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value, m.Groups[3].Value.TrimEnd('\r'))).ToList();

    private static HashSet<int> Cancelled(string log) =>
        CancelledLine().Matches(log).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToHashSet();

    [GeneratedRegex(@"^speech #(\d+) (narrator|patient|counsellor): (.*)$", RegexOptions.Multiline)]
    private static partial Regex UtteranceLine();

    [GeneratedRegex(@"^speech #(\d+) cancelled", RegexOptions.Multiline)]
    private static partial Regex CancelledLine();

    [GeneratedRegex(@"^One: (.*) Two: (.*)$")]
    public static partial Regex RepliesLine();

    public void Dispose() => _dir.Dispose();
}
