/*
 * Each test starts the game as a separate process, headless and with a fresh data folder, then
 * judges it by exit code, standard error, player.log and prefs.json. Bad setting values must stop
 * the run with code 1, while a speech program that isn't there must leave it running to code 0.
 * What prefs.json holds links one run to the next, so a test either writes that file before
 * starting the game or runs the game several times on one folder.
 */
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests.Speech;

/// <summary>The speech settings through the executable: values it cannot take, and no speech to be had.</summary>
[Trait("Tier", "Process")]
public class SpeechSettingsRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--self-voicing", "maybe", "setting selfVoicing takes on or off, not 'maybe'")]
    [InlineData("--speech-command", "\"espeak-ng", "setting speechCommand has a quote that is not closed")]
    [InlineData("--voicing-hint", "later", "setting voicingHint takes on or off, not 'later'")]
    public void A_speech_setting_it_cannot_take_stops_the_run_with_one_line(string option, string value, string message)
    {
        using var dir = GameProcess.TempDir();

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--frames", "1", option, value);

        Assert.Equal(1, code);
        // Only the last line of standard error is compared, and it must match in full. The first
        // Trim drops the closing newline, which would otherwise make that last element empty.
        Assert.Equal($"quietbrook: {message}", err.Trim().Split('\n')[^1].Trim());
    }

    [Fact]
    public void Turned_on_with_no_speech_to_be_had_it_says_so_in_one_line_and_plays_on()
    {
        using var dir = GameProcess.TempDir();

        // V in the game scene, once the start window is up.
        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--frames", "900",
            "--speech-command", "no-such-speech-program-here {text}", "--press", "Key:Enter@5,Key:V@10");

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(dir, "player.log"));
        Assert.Contains("no-such-speech-program-here' of the setting speechCommand was not found", log, StringComparison.Ordinal);
        Assert.Contains(Game.Core.SelfVoicing.NoSpeechLog, log, StringComparison.Ordinal);
        Assert.Contains("Self-voicing is on.", log, StringComparison.Ordinal);
        // Utterances are logged as "speech #n voice: words", so the missing prefix shows that
        // nothing was handed out to be spoken although self-voicing is on.
        Assert.DoesNotContain("speech #", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The option beats the kept choice: "off" over a kept 1 gives 0 lines, while no option with a
    /// kept 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData("on", false, 1)]
    [InlineData("", true, 1)]
    [InlineData("off", true, 0)]
    [InlineData("", false, 0)]
    public void On_from_the_start_with_no_speech_to_be_had_it_says_so_at_start_in_one_line(string setting, bool keptOn, int lines)
    {
        using var dir = GameProcess.TempDir();
        if (keptOn)
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"SelfVoicing\": 1}");
        }
        List<string> args = ["--data-dir", dir, "--headless", "--frames", "300", "--speech-command", "no-such-speech-program-here {text}"];
        // An empty setting means the option is left out altogether, so prefs.json alone decides.
        if (setting.Length > 0)
        {
            args.AddRange(["--self-voicing", setting]);
        }

        var (code, _, err) = GameProcess.Run(Limit, [.. args]);

        Assert.True(code == 0, err);
        // Whole lines are counted, so a notice given twice fails as surely as one left out.
        Assert.Equal(lines, err.Split('\n').Count(l => l.Trim() == Game.Core.SelfVoicing.NoSpeechLog));
    }

    [Fact]
    public void V_turns_it_on_for_this_run_and_the_next_unless_the_setting_says_off()
    {
        using var dir = GameProcess.TempDir();
        string Run(params string[] more)
        {
            var (code, _, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--headless", "--frames", "600", .. more]);
            Assert.True(code == 0, err);
            return File.ReadAllText(Path.Combine(dir, "player.log"));
        }

        // This run must come first: its key press writes the preference that the later runs start
        // from.
        var first = Run("--press", "Key:V@4");
        Assert.Contains("speech #1 narrator: " + Game.Core.SelfVoicing.OnWords, first, StringComparison.Ordinal);
        Assert.Contains("\"SelfVoicing\": 1", File.ReadAllText(Path.Combine(dir, "prefs.json")), StringComparison.Ordinal);

        // No key is pressed here, so the first utterance can only come from the kept preference.
        Assert.Contains("speech #1 narrator: ", Run(), StringComparison.Ordinal);
        Assert.DoesNotContain("speech #", Run("--self-voicing", "off"), StringComparison.Ordinal);
    }
}
