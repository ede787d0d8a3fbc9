using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The game in a window on a given X display, its log lines (standard error) read as they come.</summary>
internal sealed class GameOnDisplay : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly Process _game;
    private readonly BlockingCollection<string> _lines = new();

    private GameOnDisplay(Process game) => _game = game;

    /// <summary>The game's process id.</summary>
    public int pid => _game.Id;

    public static GameOnDisplay Start(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // No first-start word through the machine's speech.
        psi.Environment["QUIETBROOK_VOICING_HINT"] = "off";
        psi.ArgumentList.Add(GameProcess.Executable);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var game = new GameOnDisplay(Process.Start(psi)!);
        game._game.OutputDataReceived += (_, _) => { };
        game._game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                game._lines.Add(e.Data);
            }
        };
        game._game.BeginOutputReadLine();
        game._game.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits for a line the game writes when it has done what was pressed; fails after the limit.</summary>
    public string WaitFor(Func<string, bool> match, string what)
    {
        var wall = Stopwatch.StartNew();
        while (true)
        {
            var left = Limit - wall.Elapsed;
            string? line = null;
            Assert.True(left > TimeSpan.Zero && _lines.TryTake(out line, left), $"the game never wrote {what}");
            if (match(line!))
            {
                return line!;
            }
        }
    }

    /// <summary>Waits for exactly this line.</summary>
    public void WaitFor(string expected) => WaitFor(l => l == expected, $"\"{expected}\"");

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
        }
        _game.WaitForExit();
        _game.Dispose();
    }
}
