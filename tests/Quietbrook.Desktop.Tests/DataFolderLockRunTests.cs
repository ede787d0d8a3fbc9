/*
 * Runs real game processes against one data folder to show that a second game is turned away while
 * the first holds it. StartFirstGame launches a long headless game and returns only once its log
 * and save show that it is up; each test then starts others through GameProcess.Run and ends the
 * first with Stop in a finally block. The order matters: a second game started too early could
 * take the folder itself.
 */
using System.Diagnostics;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>One game per data folder: a second game refuses at once, and a killed game leaves the folder free.</summary>
[Trait("Tier", "Process")]
public sealed class DataFolderLockRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    /// <summary>A first game on the folder, headless and long, once it has the folder (its storage has started and saved).</summary>
    private Process StartFirstGame()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The frame count is far more than a test can play, so the first game ends only when it is
        // killed.
        foreach (var a in new[] { GameProcess.Executable, "--data-dir", _dir.path, "--headless", "--frames", "2000000000" })
        {
            psi.ArgumentList.Add(a);
        }
        var first = Process.Start(psi)!;
        // The output is read and thrown away: with redirected pipes that nobody drains, the game
        // would block once a buffer filled.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        var log = Path.Combine(_dir.path, "player.log");
        var save = Path.Combine(_dir.path, "UserData");
        var waited = Stopwatch.StartNew();
        // Its storage has started and its first save, written by the storage writer, is on the disk.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("InitDatabase", StringComparison.Ordinal) && File.Exists(save)))
        {
            // Fails at once if the game has died, rather than polling until the limit runs out.
            Assert.False(first.HasExited, "the first game ended before the second could meet it");
            Assert.True(waited.Elapsed < Limit, "the first game never started");
            Thread.Sleep(50);
        }
        return first;
    }

    private static void Stop(Process game)
    {
        // The check lets Stop follow a test that has already killed the game. Waiting after the
        // kill means the process is gone before Dispose gives up the folder.
        if (!game.HasExited)
        {
            game.Kill();
            game.WaitForExit();
        }
    }

    [WindowFact]
    public void A_second_game_in_a_window_refuses_before_any_window_opens()
    {
        using var first = StartFirstGame();
        try
        {
            var shot = Path.Combine(_dir.path, "second.png");
            // A screenshot is asked for so that its absence can show that the second game stopped
            // before drawing anything.
            var (code, _, stderr) = GameProcess.Run(Limit, "--data-dir", _dir.path, "--screenshot", shot, "--frames", "5");

            Assert.Equal(1, code);
            Assert.Equal($"Quietbrook is already running with the data folder {_dir.path}", stderr.TrimEnd());
            Assert.False(File.Exists(shot));
        }
        finally
        {
            Stop(first);
        }
    }

    [Fact]
    public void A_second_game_on_the_folder_refuses_with_one_line_the_tools_still_read_and_a_kill_frees_it_at_once()
    {
        using var first = StartFirstGame();
        try
        {
            var (code, stdout, stderr) = GameProcess.Run(Limit, "--data-dir", _dir.path, "--headless", "--frames", "10");

            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            Assert.Equal($"Quietbrook is already running with the data folder {_dir.path}", stderr.TrimEnd());
            // The first game's log was not rotated away under it.
            Assert.False(File.Exists(Path.Combine(_dir.path, "player-prev.log")));
            // The save and events tools run while the first game is still alive, so they must not
            // need the folder to themselves.
            var decoded = GameProcess.Run(Limit, "save", "decode", Path.Combine(_dir.path, "UserData"), "--data-dir", _dir.path);
            Assert.True(decoded.code == 0, decoded.stderr);
            Assert.StartsWith("{\"level\":1,", decoded.stdout, StringComparison.Ordinal);
            var events = GameProcess.Run(Limit, "events", "--data-dir", _dir.path);
            Assert.True(events.code == 0, events.stderr);

            // A kill gives the game no chance to clean up after itself, so the next run succeeds
            // only if the hold on the folder ends with the process. There is no retry: it must be
            // free at once.
            first.Kill();
            first.WaitForExit();

            var after = GameProcess.Run(Limit, "--data-dir", _dir.path, "--headless", "--frames", "10");
            Assert.True(after.code == 0, after.stderr);
        }
        finally
        {
            Stop(first);
        }
    }
}
