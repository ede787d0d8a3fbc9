/*
 * Runs the game in a child process for 8 seconds and meanwhile asks the desktop, through xprop,
 * what title and icon its window carries. The test polls until the icon property appears, then
 * waits for the game to end before it asserts anything. The Xprop helper runs one query and
 * returns its exit code and output.
 */
using System.Diagnostics;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The window carries the game's own title and icon, as the desktop sees them (read with xprop).</summary>
[Trait("Tier", "Process")]
public class WindowIconTests
{
    [XpropFact]
    public void TheWindowIsNamedQuietbrookAndCarriesTheGamesIcon()
    {
        using var dir = GameProcess.TempDir();
        var game = Task.Run(() => GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", dir, "--exit-after", "8"));
        string? icon = null;
        string? name = null;
        var waited = Stopwatch.StartNew();
        // If the game ends or 60 s pass first, icon stays null and the icon assertion fails.
        while (icon == null && waited.Elapsed < TimeSpan.FromSeconds(60) && !game.IsCompleted)
        {
            Thread.Sleep(200);
            // The window is looked up by its title, so a wrong title also means no icon is found.
            // The format prints just the first two numbers of the icon property, its width and
            // height, hence "256,256" below.
            var (code, stdout) = Xprop("-name", "Quietbrook", "-f", "_NET_WM_ICON", "32c", "=$0,$1\\n", "_NET_WM_ICON", "_NET_WM_NAME");
            if (code == 0 && stdout.Contains("_NET_WM_ICON(CARDINAL)=", StringComparison.Ordinal))
            {
                icon = stdout.Split('\n').First(l => l.StartsWith("_NET_WM_ICON", StringComparison.Ordinal));
                name = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("_NET_WM_NAME", StringComparison.Ordinal));
            }
        }
        var (exit, _, stderr) = game.GetAwaiter().GetResult();

        // The exit code comes first, so that a game that failed to start shows its own error
        // instead of a missing icon.
        Assert.True(exit == 0, stderr);
        Assert.Equal("_NET_WM_ICON(CARDINAL)=256,256", icon);
        Assert.Equal("_NET_WM_NAME(UTF8_STRING) = \"Quietbrook\"", name);
    }

    private static (int code, string stdout) Xprop(params string[] args)
    {
        var psi = new ProcessStartInfo(XpropFactAttribute.Xprop) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout);
    }
}
