using Quietbrook.Game.UI;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The game's very first window frame: it already shows the game, with smooth round edges.</summary>
[Trait("Tier", "Process")]
public class FirstFrameTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private static PngReader FirstFrame(params string[] args)
    {
        using var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "first.png");
        var (code, _, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--screenshot", png, "--frames", "1", .. args]);
        Assert.True(code == 0, $"exit {code}: {err}");
        return PngReader.Read(png);
    }

    private static bool Near((byte r, byte g, byte b) p, Color c, int tolerance) =>
        Math.Abs(p.r - Color.Byte(c.R)) <= tolerance && Math.Abs(p.g - Color.Byte(c.G)) <= tolerance && Math.Abs(p.b - Color.Byte(c.B)) <= tolerance;

    // The game's road opens on the title card: its cream ground, never the bare window.
    [WindowFact]
    public void TheFirstFrameShowsTheTitleCardNotAnEmptyWindow() => ShowsTheGame(FirstFrame());

    // A scene opened alone shows itself at once: the top bar across the top, the ground below it.
    [WindowFact]
    public void TheFirstFrameOfTheGameSceneShowsIt()
    {
        var png = FirstFrame("--scene", "Main");

        Assert.True(Near(png.Pixel(100, 60), Palette.TopBar, 6), $"top bar: {png.Pixel(100, 60)}");
        ShowsTheGame(png);
    }

    internal static void ShowsTheGame(PngReader png)
    {
        Assert.True(Near(png.Pixel(120, 560), Palette.Background, 6), $"ground: {png.Pixel(120, 560)}");
        var bare = 0;
        for (var y = 0; y < png.height; y += 3)
        {
            for (var x = 0; x < png.width; x += 3)
            {
                var p = png.Pixel(x, y);
                bare += p is { r: < 60, g: < 70, b: < 70 } ? 1 : 0;
            }
        }
        Assert.Equal(0, bare);
    }

    [WindowFact]
    public void ARoundButtonsEdgeBlendsIntoWhatIsBehindIt()
    {
        var png = FirstFrame("--scene", "Main");

        // The settings button: a cream disc of radius 38 inside the right margin of the sand bar, 0.75 pixels a unit.
        const float x0 = CanvasSize.Width / 2f - Layout.Margin - 38f;
        const float cx = 270f + x0 * 0.75f, cy = 480f - Layout.TopBarY * 0.75f, r = 38f * 0.75f;
        var between = 0;
        var edge = 0;
        for (var a = 0; a < 360; a += 3)
        {
            var x = (int)MathF.Floor(cx + r * MathF.Cos(a * MathF.PI / 180f));
            var y = (int)MathF.Floor(cy + r * MathF.Sin(a * MathF.PI / 180f));
            var p = png.Pixel(x, y);
            edge++;
            // Strictly between the bar's sand and the button's cream: a pixel the edge covers in part.
            if (p.r > Color.Byte(Palette.TopBar.R) + 1 && p.r < Color.Byte(Palette.Background.R) - 1 &&
                p.b > Color.Byte(Palette.TopBar.B) + 2 && p.b < Color.Byte(Palette.Background.B) - 2)
            {
                between++;
            }
        }
        Assert.True(between >= edge / 3, $"{between} of {edge} edge pixels are blended");
    }
}
