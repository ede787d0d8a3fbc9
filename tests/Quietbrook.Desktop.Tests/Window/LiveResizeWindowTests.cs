namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// The exit window, open with its advertisement while the game's window goes from 360 × 640 to
/// 1280 × 640 (fullscreen on a 1280 × 640 screen), is drawn as the same window opened at 1280 × 640.
/// </summary>
[Trait("Tier", "Process")]
public class LiveResizeWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private static PngReader Shoot(int width, int height, string presses)
    {
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"npa\": 1, \"WindowGeometry\": \"0,0,{width},{height}\"}}");
        var png = Path.Combine(dir, "resize.png");
        List<string> game = [GameProcess.Executable, "--data-dir", dir, "--scene", "Window:ExitWindow", "--frames", "700", "--screenshot", png];
        if (presses.Length > 0)
        {
            game.AddRange(["--press", presses]);
        }
        var (code, _, err) = GameProcess.RunProgram("xvfb-run", ["-a", "-s", "-screen 0 1280x640x24", "dotnet", .. game], new Dictionary<string, string?>(), Limit);
        Assert.True(code == 0, $"exit {code}: {err}");
        return PngReader.Read(png);
    }

    [WindowFact]
    public void The_exit_window_resized_while_open_is_drawn_as_opened_at_the_new_size()
    {
        var resized = Shoot(360, 640, "Key:F11@3");
        var opened = Shoot(1280, 640, "");
        Assert.Equal((1280, 640), (resized.width, resized.height));

        // The same picture, but for the odd pixel of a text drawn a frame apart.
        var differ = 0;
        for (var y = 0; y < 640; y++)
        {
            for (var x = 0; x < 1280; x++)
            {
                var a = resized.Pixel(x, y);
                var b = opened.Pixel(x, y);
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 24)
                {
                    differ++;
                }
            }
        }
        Assert.True(differ < 1280 * 640 / 500, $"{differ} pixels differ");
    }
}
