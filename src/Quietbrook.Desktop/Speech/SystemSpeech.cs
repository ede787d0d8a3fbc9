using System.Runtime.InteropServices;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Speech;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Speech;

/// <summary>
/// The speech self-voicing talks through: the command the setting speechCommand names, else the
/// desktop's own, looked for once at start: speech-dispatcher's spd-say (which speaks with the voice
/// a screen-reader user chose), else espeak-ng, on Linux; say on macOS; the system's speech through
/// PowerShell on Windows. Headless, without a named command, a silent stand-in.
/// </summary>
internal static class SystemSpeech
{
    // Windows: the words come on standard input; {voice} is one of the fixed hints below, never words.
    private const string PowerShellScript =
        "Add-Type -AssemblyName System.Speech; $s = New-Object System.Speech.Synthesis.SpeechSynthesizer; " +
        "$h = '{voice}'; if ($h) { try { $s.SelectVoiceByHints($h) } catch { } }; $s.Speak([Console]::In.ReadToEnd())";

    /// <summary>The system's speech command for this platform, or null when none is installed.</summary>
    public static SpeechCommand? Find(Func<string, string?> onPath)
    {
        if (OperatingSystem.IsWindows())
        {
            var ps = onPath("powershell.exe") ?? onPath("pwsh.exe");
            return ps == null ? null : new SpeechCommand(ps, ["-NoProfile", "-NonInteractive", "-Command", PowerShellScript])
            {
                Name = "Windows speech",
                Voices = Voices("", "Female", "Male"),
            };
        }
        if (OperatingSystem.IsMacOS())
        {
            var say = onPath("say");
            // The words on standard input ("-f -"), so a line that begins with a dash is words too.
            return say == null ? null : new SpeechCommand(say, ["-v", "{voice}", "-f", "-"])
            {
                Voices = Voices("Samantha", "Victoria", "Alex"),
            };
        }
        var spd = onPath("spd-say");
        if (spd != null)
        {
            // -w: the process lasts as long as the words, so ending it is how a line is cut short;
            // the service's own queue is cancelled too.
            return new SpeechCommand(spd, ["-w", "-p", "{pitch}", "--", "{text}"])
            {
                Pitches = Voices("0", "40", "-30"),
                CancelArguments = ["-C"],
            };
        }
        var espeak = onPath("espeak-ng") ?? onPath("espeak");
        return espeak == null ? null : EspeakNg(espeak);
    }

    /// <summary>espeak-ng (or espeak), the words on standard input; the patient higher and lighter than the counsellor.</summary>
    public static SpeechCommand EspeakNg(string program) =>
        new(program, ["-v", "{voice}", "-p", "{pitch}", "--stdin"])
        {
            Voices = Voices("en", "en+f3", "en+m3"),
            Pitches = Voices("50", "70", "35"),
        };

    private static Dictionary<SpeechVoice, string> Voices(string narrator, string patient, string counsellor) => new()
    {
        [SpeechVoice.Narrator] = narrator,
        [SpeechVoice.Patient] = patient,
        [SpeechVoice.Counsellor] = counsellor,
    };

    /// <summary>
    /// At the end of a headless run, once no frame is left to hold up: what the game still had to
    /// say is said, for at most <paramref name="limit"/>, so a run's last words are not lost.
    /// </summary>
    public static void Finish(Runtime runtime, TimeSpan limit)
    {
        if (SelfVoicing.Of(runtime)?.speech is ProcessSpeech speech && !speech.WaitIdle(limit))
        {
            Log.Warning("Self-voicing: the speech had not finished when the run ended; the rest is not said.");
        }
    }

    /// <summary>A program's full path on PATH (with the platform's executable endings), or null.</summary>
    public static string? OnPath(string program)
    {
        if (program.Contains(Path.DirectorySeparatorChar) || program.Contains(Path.AltDirectorySeparatorChar))
        {
            return File.Exists(program) ? program : null;
        }
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var full = Path.Combine(dir, program);
                if (File.Exists(full))
                {
                    return full;
                }
            }
            catch (ArgumentException)
            {
                // A folder name that is no path at all.
            }
        }
        return null;
    }

    /// <summary>
    /// Self-voicing for a run, from the two settings (a value it cannot take stops the run with one
    /// line); the speech it made is handed to <paramref name="hold"/> to be closed with the game.
    /// </summary>
    public static SelfVoicing Compose(GameSettings settings, Preferences prefs, bool headless, Action<IDisposable> hold,
        Func<bool>? screenReaderRuns = null)
    {
        var start = SelfVoicing.ParseSetting(settings.Get(GameSettings.SelfVoicing));
        var hint = SelfVoicing.ParseSetting(settings.Get(GameSettings.VoicingHint), GameSettings.VoicingHint.key) ?? true;
        // A first start with no choice made: where the desktop says a screen reader runs, the game
        // reads itself aloud from the start, and that is kept as the player's choice.
        var first = !headless && !prefs.HasKey(SelfVoicing.HintPrefKey) && !prefs.HasKey(SelfVoicing.PrefKey);
        if (start == null && first && (screenReaderRuns ?? ScreenReaderSignal.Running)())
        {
            Log.Info("Self-voicing: the desktop says a screen reader runs; the game reads itself aloud.");
            prefs.SetInt(SelfVoicing.PrefKey, 1);
        }
        var named = settings.Get(GameSettings.SpeechCommand);
        ISpeech? speech = null;
        if (!string.IsNullOrWhiteSpace(named))
        {
            var command = SpeechCommand.Parse(named);
            var program = OnPath(command.Program);
            if (program == null)
            {
                Log.Warning($"Self-voicing: the speech command '{SelfVoicing.Escape(command.Program, 120)}' of the setting speechCommand was not found.");
            }
            else
            {
                speech = new ProcessSpeech(command with { Program = program });
            }
        }
        else if (headless)
        {
            speech = new RecordingSpeech(instant: true);
        }
        else if (Find(OnPath) is { } system)
        {
            speech = new ProcessSpeech(system);
        }
        var startsOn = start == true || (start == null && prefs.GetInt(SelfVoicing.PrefKey, 0) == 1);
        if (speech != null)
        {
            hold(speech);
            if (startsOn)
            {
                Log.Info($"Self-voicing speaks through {speech.Description}.");
            }
        }
        else if (startsOn)
        {
            // On from the start, it would otherwise stay silent without a word of why.
            Log.Warning(SelfVoicing.NoSpeechLog);
        }
        return new SelfVoicing(speech, prefs, start, hint: !headless && hint);
    }
}
