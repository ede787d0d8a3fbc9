/*
 * Starts the game as a process of its own, with or without a window, waits until its log shows
 * that play has begun, and sends it a signal with the `kill` command. Both theories share
 * QuitsAsLeaveDoes, which then expects exit code 0, a log line naming the signal, a readable save
 * and no temporary files.
 */
using System.Diagnostics;
using Quietbrook.Desktop.Tests.Window;
using Quietbrook.Game.Persistence;

namespace Quietbrook.Desktop.Tests;

/// <summary>SIGTERM, SIGINT and SIGHUP end the game as Leave does: what waits is written, and the run ends well.</summary>
[Trait("Tier", "Process")]
public sealed class SignalRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    /// <summary>
    /// Has to match the phrase the game uses by itself: the run is given none, and DecodeJson needs
    /// it to open the save.
    /// </summary>
    private const string Passphrase = "k7%Qm!p2Zx";

    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    private string LogText()
    {
        try
        {
            // The game may hold the log open for writing while it is polled, so the sharing flags
            // allow that. A log not yet created counts as empty, which keeps the polling going.
            using var stream = new FileStream(Path.Combine(_dir.path, "player.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }

    [LinuxTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_writes_what_waits_and_quits_as_leave_does(string signal) => QuitsAsLeaveDoes(signal, window: false);

    // Apart from the headless rows, so that a machine without a display skips these and runs those.
    [WindowTheory(needsLinux: "the signal is sent with kill")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_to_the_window_writes_what_waits_and_quits_as_leave_does(string signal) => QuitsAsLeaveDoes(signal, window: true);

    private void QuitsAsLeaveDoes(string signal, bool window)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The huge frame count keeps a headless game from ending by itself before the signal
        // arrives.
        foreach (var a in (string[])[GameProcess.Executable, "--data-dir", _dir.path, "--scene", "Main", .. window ? [] : (string[])["--headless", "--frames", "100000000"]])
        {
            psi.ArgumentList.Add(a);
        }
        using var game = Process.Start(psi)!;
        // Both streams are read in the background so that a full pipe cannot stall the game; the
        // error text is kept for the failure messages.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // The first patient's start window: the game is up and playing.
            var waited = Stopwatch.StartNew();
            while (!LogText().Contains("Start window: Patient 1", StringComparison.Ordinal) && !game.HasExited && waited.Elapsed < Limit)
            {
                Thread.Sleep(20);
            }
            if (game.HasExited)
            {
                Assert.Fail($"the game ended before the signal: {stderr.Result}");
            }
            // `kill -s` takes the name without its SIG prefix, and its exit code shows that the
            // signal was sent.
            using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
            {
                kill.WaitForExit();
                Assert.Equal(0, kill.ExitCode);
            }
            Assert.True(game.WaitForExit(Limit), "the game did not end after the signal");
        }
        finally
        {
            // Reached with the game still running only when a step above failed; the process must
            // not outlive the test and hold its folder.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        // A process that dies of the signal itself reports 128 plus its number, such as 143 for
        // TERM, so 0 means the game handled it.
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        Assert.Contains($"Leaving the game from the signal SIG{signal}.", LogText(), StringComparison.Ordinal);
        // The new player's first record is on the disk, whole, and nothing is left half-written.
        Assert.StartsWith("{\"level\":1,", SaveFile.DecodeJson(Path.Combine(_dir.path, "UserData"), Passphrase), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_dir.path, ".*.tmp"));
    }
}
