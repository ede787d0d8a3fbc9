using System.Diagnostics;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>One game per data folder: a second game refuses at once, and a killed game leaves the folder free.</summary>
public sealed class DataFolderLockRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_game_on_the_folder_refuses_with_one_line_the_tools_still_read_and_a_kill_frees_it_at_once()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Executable, "--data-dir", _dir.path, "--headless", "--frames", "2000000000" })
        {
            psi.ArgumentList.Add(a);
        }
        using var first = Process.Start(psi)!;
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(_dir.path, "player.log");
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("InitDatabase", StringComparison.Ordinal)))
            {
                Assert.False(first.HasExited, "the first game ended before the second could meet it");
                Assert.True(waited.Elapsed < Limit, "the first game never started");
                Thread.Sleep(50);
            }

            var (code, stdout, stderr) = GameProcess.Run(Limit, "--data-dir", _dir.path, "--headless", "--frames", "10");

            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            Assert.Equal($"Quietbrook is already running with the data folder {_dir.path}", stderr.TrimEnd());
            // The first game's log was not rotated away under it.
            Assert.False(File.Exists(Path.Combine(_dir.path, "player-prev.log")));
            var decoded = GameProcess.Run(Limit, "save", "decode", Path.Combine(_dir.path, "UserData"), "--data-dir", _dir.path);
            Assert.True(decoded.code == 0, decoded.stderr);
            Assert.StartsWith("{\"level\":1,", decoded.stdout, StringComparison.Ordinal);
            var events = GameProcess.Run(Limit, "events", "--data-dir", _dir.path);
            Assert.True(events.code == 0, events.stderr);

            first.Kill();
            first.WaitForExit();

            var after = GameProcess.Run(Limit, "--data-dir", _dir.path, "--headless", "--frames", "10");
            Assert.True(after.code == 0, after.stderr);
        }
        finally
        {
            if (!first.HasExited)
            {
                first.Kill();
                first.WaitForExit();
            }
        }
    }
}
