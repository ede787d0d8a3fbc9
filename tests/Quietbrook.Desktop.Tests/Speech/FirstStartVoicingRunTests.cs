using System.Runtime.CompilerServices;
using System.Runtime.Versioning;
using Quietbrook.Desktop.Tests.Window;
using Quietbrook.Game.Core;

namespace Quietbrook.Desktop.Tests.Speech;

/// <summary>
/// A first start in the window says once, through the system's speech, that V reads the game aloud;
/// and where the desktop says a screen reader runs (a stand-in gsettings on PATH answers for GNOME)
/// it starts reading aloud at once, and keeps that.
/// </summary>
[Trait("Tier", "Process")]
[SupportedOSPlatform("linux")]
public class FirstStartVoicingRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    // A stand-in for gsettings that answers the screen-reader question as told.
    private static Dictionary<string, string?> ScreenReader(string dir, string answer)
    {
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        var script = Path.Combine(bin, "gsettings");
        File.WriteAllText(script, $"#!/bin/sh\n[ \"$*\" = \"get org.gnome.desktop.a11y.applications screen-reader-enabled\" ] && echo {answer}\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new()
        {
            ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
            // The word about V as a player's first start has it.
            ["QUIETBROOK_VOICING_HINT"] = null,
        };
    }

    private static string Start(string data, Dictionary<string, string?> env, params string[] more)
    {
        var (code, _, err) = GameProcess.RunWith(env, Limit, ["--data-dir", data, "--frames", "30", "--speech-command", "true {text}", .. more]);
        Assert.True(code == 0, err);
        return GameProcess.PlayerLog(data);
    }

    private static int Hints(string log) => log.Split('\n').Count(l => l.EndsWith(": " + SelfVoicing.HintWords, StringComparison.Ordinal));

    [LinuxWindowTheory]
    [InlineData("false", new string[0], 1, false)]
    [InlineData("false", new[] { "--voicing-hint", "off" }, 0, false)]
    [InlineData("true", new string[0], 0, true)]
    [InlineData("true", new[] { "--self-voicing", "off" }, 1, false)]
    public void A_first_start_says_once_that_V_reads_aloud_or_reads_aloud_where_a_screen_reader_runs(
        string screenReader, string[] options, int hints, bool readsAloud)
    {
        using var dir = GameProcess.TempDir();
        var env = ScreenReader(dir.path, screenReader);
        var data = Path.Combine(dir.path, "data");

        var first = Start(data, env, options);
        var second = Start(data, env, options);

        Assert.Equal(hints, Hints(first));
        Assert.Equal(0, Hints(second));
        Assert.Equal(readsAloud, first.Contains("the desktop says a screen reader runs", StringComparison.Ordinal));
        // Reading aloud from a screen reader's start is kept: the second start reads aloud too, unasked.
        Assert.Equal(readsAloud, second.Contains("Self-voicing speaks through", StringComparison.Ordinal));
    }
}

/// <summary>A table of window runs that leans on a shell script found on PATH: skipped, saying why, off Linux or without a display.</summary>
public sealed class LinuxWindowTheoryAttribute : TheoryAttribute
{
    public LinuxWindowTheoryAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        Skip = !OperatingSystem.IsLinux() ? "Needs Linux: the desktop's stand-in is a shell script found on PATH as gsettings." : WindowFactAttribute.NoDisplay();
        SkippedTests.SayWhy(this, test, file);
    }
}
