using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quietbrook.Platform.Services.Speech;

/// <summary>
/// A program that says one utterance and ends when it has been said, with its arguments. The words
/// reach it as one argument where an argument holds <c>{text}</c>, else on its standard input;
/// never through a shell, so quotes, <c>$(...)</c>, <c>;</c> or a new line in a line are only
/// words. Other placeholders: <c>{voice}</c> and <c>{pitch}</c> (who speaks, in this command's
/// terms) and <c>{n}</c> (the utterance's number in the run).
/// </summary>
public sealed partial record SpeechCommand(string Program, IReadOnlyList<string> Arguments)
{
    /// <summary>A short name for the log.</summary>
    public string Name { get; init; } = Path.GetFileName(Program);

    /// <summary>What <c>{voice}</c> stands for, per speaker; by default "narrator", "patient", "counsellor".</summary>
    public IReadOnlyDictionary<SpeechVoice, string> Voices { get; init; } = DefaultVoices;

    /// <summary>What <c>{pitch}</c> stands for, per speaker; by default 50, 70 and 35 (of 0 to 99).</summary>
    public IReadOnlyDictionary<SpeechVoice, string> Pitches { get; init; } = DefaultPitches;

    /// <summary>Arguments of the same program that silence speech already handed on (a speech service's queue), or null.</summary>
    public IReadOnlyList<string>? CancelArguments { get; init; }

    public static readonly IReadOnlyDictionary<SpeechVoice, string> DefaultVoices = new Dictionary<SpeechVoice, string>
    {
        [SpeechVoice.Narrator] = "narrator",
        [SpeechVoice.Patient] = "patient",
        [SpeechVoice.Counsellor] = "counsellor",
    };

    public static readonly IReadOnlyDictionary<SpeechVoice, string> DefaultPitches = new Dictionary<SpeechVoice, string>
    {
        [SpeechVoice.Narrator] = "50",
        [SpeechVoice.Patient] = "70",
        [SpeechVoice.Counsellor] = "35",
    };

    /// <summary>True when the words go on standard input: no argument holds <c>{text}</c>.</summary>
    public bool TextOnStandardInput => !Arguments.Any(a => a.Contains("{text}", StringComparison.Ordinal));

    /// <summary>The arguments for one utterance, each placeholder replaced once; an argument never splits.</summary>
    public List<string> ArgumentsFor(Utterance u)
    {
        var list = new List<string>(Arguments.Count);
        foreach (var a in Arguments)
        {
            // One pass: words that hold "{n}" or "{voice}" themselves stay as they are.
            list.Add(Placeholder().Replace(a, m => m.Groups[1].Value switch
            {
                "text" => u.Text,
                "voice" => Voices.TryGetValue(u.Voice, out var v) ? v : "",
                "pitch" => Pitches.TryGetValue(u.Voice, out var p) ? p : "",
                _ => u.Number.ToString(CultureInfo.InvariantCulture),
            }));
        }
        return list;
    }

    /// <summary>
    /// A command as a player writes it: words split at spaces, a word in double or single quotes
    /// kept whole (<c>espeak-ng -v "en+f3" {text}</c>). Nothing else is special.
    /// </summary>
    /// <exception cref="ArgumentException">Empty, or a quote left open.</exception>
    public static SpeechCommand Parse(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var inWord = false;
        char quote = '\0';
        foreach (var c in line)
        {
            if (quote != '\0')
            {
                if (c == quote)
                {
                    quote = '\0';
                }
                else
                {
                    word.Append(c);
                }
                continue;
            }
            if (c is '"' or '\'')
            {
                quote = c;
                inWord = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }
            }
            else
            {
                word.Append(c);
                inWord = true;
            }
        }
        if (quote != '\0')
        {
            throw new ArgumentException("setting speechCommand has a quote that is not closed");
        }
        if (inWord)
        {
            words.Add(word.ToString());
        }
        if (words.Count == 0 || words[0].Length == 0)
        {
            throw new ArgumentException("setting speechCommand names no program");
        }
        return new SpeechCommand(words[0], words.Skip(1).ToArray());
    }

    [GeneratedRegex(@"\{(text|voice|pitch|n)\}")]
    private static partial Regex Placeholder();
}
