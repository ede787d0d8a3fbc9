/*
 * Starts the built game as a separate process on a fresh data folder and compares what reaches its
 * terminal with the player.log it leaves there. A fixed number of frames ends each run, and the
 * exit code is checked first, with stderr as the failure message, so a crash shows its own output.
 */
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The terminal shows warnings and errors; player.log keeps every line; --verbose shows them all.</summary>
[Trait("Tier", "Process")]
public class QuietTerminalRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeadlessRunSaysNothingOnTheTerminalUnlessVerboseAndTheLogKeepsEveryLine(bool verbose)
    {
        using var dir = GameProcess.TempDir();
        string[] args = ["--data-dir", dir, "--headless", "--frames", "240"];
        var (code, stdout, stderr) = GameProcess.Run(Limit, verbose ? [.. args, "--verbose"] : args);

        Assert.True(code == 0, stderr);
        Assert.Equal("", stdout);
        // Lines trims each line and drops empty ones, so the comparison with stderr ignores line
        // endings and blank lines but not order or repeats.
        var log = Lines(GameProcess.PlayerLog(dir));
        Assert.Contains("InitDatabase", log);
        Assert.Contains(log, l => l.StartsWith("Random seed ", StringComparison.Ordinal));
        if (verbose)
        {
            // The same lines in the same order.
            Assert.Equal(log, Lines(stderr));
        }
        else
        {
            Assert.Equal("", stderr);
        }
    }

    [WindowFact]
    public void AWindowWithoutASoundDeviceSaysSoInOneLineAndAlsaSaysNothing()
    {
        using var dir = GameProcess.TempDir();
        var (code, _, stderr) = GameProcess.Run(Limit, "--data-dir", dir, "--frames", "30");

        Assert.True(code == 0, stderr);
        var terminal = Lines(stderr);
        Assert.DoesNotContain(terminal, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // Whether the machine has a playback device is read from the log; with one, only the ALSA
        // check above applies.
        if (GameProcess.PlayerLog(dir).Contains("no playback device", StringComparison.Ordinal))
        {
            Assert.Equal(["Audio: no playback device; the game plays silently."], terminal);
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
