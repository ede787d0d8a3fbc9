/*
 * Plays the game in a real process, kills it after a delay that differs by row, and then examines
 * the data folder it left. A first complete run makes sure there is a save to replace. After the
 * kill, the save must decode, and another start must succeed without complaining about what it
 * reads.
 */
using System.Diagnostics;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>A game killed while its storage writer saves leaves a save and preferences the next start reads without a word.</summary>
[Trait("Tier", "Process")]
public sealed class SaveKillRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(150)]
    [InlineData(250)]
    [InlineData(350)]
    [InlineData(450)]
    [InlineData(600)]
    public void A_kill_at_any_moment_of_a_bot_run_costs_at_most_the_writes_still_waiting(int killAfterMs)
    {
        // A first run leaves a save to be replaced; the bot then plays on, saving at every level.
        var first = GameProcess.Run(Limit, "--data-dir", _dir.path, "--headless", "--frames", "400");
        Assert.True(first.code == 0, first.stderr);
        // Started here and not through GameProcess.Run, because the test needs the process itself
        // in order to kill it midway.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Executable, "--data-dir", _dir.path, "--headless", "--autoplay", "right", "--max-levels", "5", "--seed", "7" })
        {
            psi.ArgumentList.Add(a);
        }
        using (var game = Process.Start(psi)!)
        {
            // The empty handlers keep both pipes drained. With nobody reading, a full pipe would
            // block the game and its saving would stop before the kill.
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Thread.Sleep(killAfterMs);
            // A fast machine may finish the run before the delay is over; the checks below hold
            // for that case too.
            if (!game.HasExited)
            {
                game.Kill();
            }
            game.WaitForExit();
        }

        var decoded = GameProcess.Run(Limit, "save", "decode", Path.Combine(_dir.path, "UserData"), "--data-dir", _dir.path);
        Assert.True(decoded.code == 0, decoded.stderr);
        Assert.StartsWith("{\"level\":", decoded.stdout, StringComparison.Ordinal);
        var next = GameProcess.Run(Limit, "--data-dir", _dir.path, "--headless", "--frames", "400", "--verbose");
        Assert.True(next.code == 0, next.stderr);
        Assert.DoesNotContain("could not be read", next.stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("is not used", next.stderr, StringComparison.Ordinal);
        Assert.Contains("InitDatabase", next.stderr, StringComparison.Ordinal);
        // Looked at after the next start, so a temporary file left by the kill is accepted only if
        // that start removed it.
        Assert.Empty(Directory.GetFiles(_dir.path, ".*.tmp"));
    }
}
