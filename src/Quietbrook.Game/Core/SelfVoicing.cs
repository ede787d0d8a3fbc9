using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Speech;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Core;

/// <summary>
/// Self-voicing: the game reads itself aloud through the system's speech, for a player who plays
/// by ear. Off by default; V, the options and the setting <c>selfVoicing</c> turn it on, and the
/// choice is kept in the preferences with the other comfort settings. One per runtime.
/// </summary>
public sealed class SelfVoicing
{
    /// <summary>Preference key: 1 on, 0 off.</summary>
    public const string PrefKey = "SelfVoicing";

    public const string OnWords = "Self-voicing on.";
    public const string OffWords = "Self-voicing off.";

    /// <summary>The line on screen when there is nothing to speak with.</summary>
    public const string NoSpeechNotice = "No speech found: install espeak-ng, or set speechCommand.";

    /// <summary>The line in the log when there is nothing to speak with.</summary>
    public const string NoSpeechLog =
        "Self-voicing: no speech command was found on this computer (spd-say, espeak-ng, say or PowerShell); install one, or name one in the setting speechCommand.";

    /// <summary>What an utterance is about; a newer one cancels older ones of the kinds it names.</summary>
    public const string Line = "line";
    public const string Replies = "replies";
    public const string Window = "window";
    public const string Focus = "focus";
    public const string Ad = "ad";
    public const string Toggle = "toggle";
    public const string Tension = "tension";

    /// <summary>Preference key: 1 once the first start has said that V reads the game aloud.</summary>
    public const string HintPrefKey = "SelfVoicingHint";

    /// <summary>Said once, on a first start, through the system's speech while self-voicing is off.</summary>
    public const string HintWords = "Quietbrook can read itself aloud: press V to turn that on or off.";

    /// <summary>The most of an utterance that reaches the log.</summary>
    public const int MaxLoggedChars = 300;

    private readonly Preferences? _prefs;
    private bool _on;
    private bool _hint;

    /// <param name="speech">What speaks; null when this computer has nothing to speak with.</param>
    /// <param name="prefs">Where the choice is kept.</param>
    /// <param name="start">The setting's value, or null to take the kept choice.</param>
    /// <param name="hint">True when a first start may say, once, that V reads the game aloud.</param>
    public SelfVoicing(ISpeech? speech, Preferences? prefs, bool? start = null, bool hint = false)
    {
        this.speech = speech;
        _prefs = prefs;
        _on = start ?? prefs?.GetInt(PrefKey, 0) == 1;
        _hint = hint && speech != null && prefs != null && !prefs.HasKey(HintPrefKey);
        if (speech != null)
        {
            speech.Ended += (u, outcome) =>
            {
                if (outcome != SpeechOutcome.Spoken)
                {
                    Log.Info($"speech #{u.Number} {(outcome == SpeechOutcome.Cancelled ? "cancelled" : "failed")}");
                }
            };
        }
    }

    /// <summary>The runtime's self-voicing, or null where the host gave none.</summary>
    public static SelfVoicing? Of(Runtime runtime) => runtime.GetService<SelfVoicing>();

    /// <summary>What speaks, or null.</summary>
    public ISpeech? speech { get; }

    /// <summary>True when there is something to speak with.</summary>
    public bool available => speech != null;

    /// <summary>True while the game reads itself aloud.</summary>
    public bool on => _on;

    /// <summary>Raised after it was turned on or off.</summary>
    public event Action? Changed;

    /// <summary>Raised when it was turned on with nothing to speak with: the line for the screen.</summary>
    public event Action<string>? Unavailable;

    /// <summary>The setting's value: on or off (also true/false, yes/no, 1/0); empty gives null.</summary>
    /// <exception cref="ArgumentException">Any other value.</exception>
    public static bool? ParseSetting(string value, string name = "selfVoicing") => value.Trim().ToLowerInvariant() switch
    {
        "" => null,
        "on" or "true" or "yes" or "1" => true,
        "off" or "false" or "no" or "0" => false,
        _ => throw new ArgumentException($"setting {name} takes on or off, not '{Escape(value, 40)}'"),
    };

    /// <summary>Turns it on or off, keeps the choice and says so (aloud, or in one line where nothing speaks).</summary>
    public void Switch()
    {
        _on = !_on;
        _prefs?.SetInt(PrefKey, _on ? 1 : 0);
        Log.Info(_on ? "Self-voicing is on." : "Self-voicing is off.");
        if (speech == null)
        {
            if (_on)
            {
                Log.Warning(NoSpeechLog);
                Unavailable?.Invoke(NoSpeechNotice);
            }
        }
        else
        {
            // The words that it is off are the last it says.
            Speak(_on ? OnWords : OffWords, SpeechVoice.Narrator, Toggle, ["*"]);
        }
        Changed?.Invoke();
    }

    /// <summary>Says something while self-voicing is on; returns its number, or 0 when nothing was said.</summary>
    public int Say(string text, SpeechVoice voice, string kind, params string[] supersedes) =>
        _on ? Speak(text, voice, kind, supersedes) : 0;

    /// <summary>
    /// On a first start only: says through the system's speech, once, that V reads the game aloud,
    /// even while self-voicing is off (a player who cannot see the screen has no other way to
    /// learn it). Kept as said, so no later start says it again. True when it was said now.
    /// </summary>
    public bool HintOnce()
    {
        if (!_hint)
        {
            return false;
        }
        _hint = false;
        _prefs!.SetInt(HintPrefKey, 1);
        if (_on)
        {
            // Already reading aloud: the player knows.
            return false;
        }
        Speak(HintWords, SpeechVoice.Narrator, Toggle, []);
        return true;
    }

    /// <summary>Stops what is said of these kinds and drops what of them waits, on or off.</summary>
    public void Hush(params string[] kinds) => speech?.Cancel(kinds);

    private int Speak(string text, SpeechVoice voice, string kind, string[] supersedes)
    {
        if (speech == null || string.IsNullOrWhiteSpace(text))
        {
            return 0;
        }
        var n = speech.Speak(new Utterance(text, voice, kind, supersedes));
        Log.Info($"speech #{n} {voice.ToString().ToLowerInvariant()}: {Escape(text, MaxLoggedChars)}");
        return n;
    }

    /// <summary>Words for one log line: control characters escaped, bounded.</summary>
    public static string Escape(string s, int max)
    {
        var b = new System.Text.StringBuilder(Math.Min(s.Length, max) + 1);
        foreach (var c in s.Length > max ? s[..max] : s)
        {
            if (char.IsControl(c))
            {
                b.Append(c == '\n' ? "\\n" : "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                b.Append(c);
            }
        }
        return s.Length > max ? b.Append('…').ToString() : b.ToString();
    }
}
