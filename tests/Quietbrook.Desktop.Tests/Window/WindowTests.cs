using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>Opens the real window in a child process, draws the widget demo and reads the screenshot back.</summary>
[Trait("Tier", "Process")]
public class WindowTests
{
    private const int Tolerance = 14;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private static PngReader Shot(out string stderr)
    {
        using var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "shots", "demo.png");
        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", WidgetDemoScene.Name, "--screenshot", png, "--frames", "30");
        stderr = err;
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(png), $"no screenshot; stderr: {err}");
        return PngReader.Read(png);
    }

    // The window opens at 540 x 960: three quarters of the canvas, centred.
    private static (int x, int y) At(Vector2 canvas) => ((int)(270 + canvas.X * 0.75f), (int)(480 - canvas.Y * 0.75f));

    private static bool Near((byte r, byte g, byte b) p, Color c) =>
        Math.Abs(p.r - Color.Byte(c.R)) <= Tolerance && Math.Abs(p.g - Color.Byte(c.G)) <= Tolerance && Math.Abs(p.b - Color.Byte(c.B)) <= Tolerance;

    private static (int matching, int total) Count(PngReader png, Vector2 from, Vector2 to, Func<(byte r, byte g, byte b), bool> test)
    {
        var (x0, y0) = At(new Vector2(from.X, to.Y));
        var (x1, y1) = At(new Vector2(to.X, from.Y));
        int n = 0, all = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                all++;
                if (test(png.Pixel(x, y)))
                {
                    n++;
                }
            }
        }
        return (n, all);
    }

    private static bool Light((byte r, byte g, byte b) p) => p.r > 225 && p.g > 225 && p.b > 225;

    private static bool Dark((byte r, byte g, byte b) p) => p.r < 90 && p.g < 90 && p.b < 90;

    [WindowFact]
    public void TheDemoIsDrawnWithItsTextsAndBlocksWhereTheyBelong()
    {
        var png = Shot(out var stderr);

        Assert.Equal((540, 960), (png.width, png.height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < png.height; y += 7)
        {
            for (var x = 0; x < png.width; x += 7)
            {
                colours.Add(png.Pixel(x, y));
            }
        }
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the picture is blank");

        // The header bar, with the white title at its left and nothing on its right.
        var header = At(new Vector2(320, 560));
        Assert.True(Near(png.Pixel(header.x, header.y), WidgetDemoScene.Header), $"header {png.Pixel(header.x, header.y)}");
        var title = Count(png, new Vector2(-340, 570), new Vector2(-130, 620), Light);
        Assert.True(title.matching > title.total / 20, $"title: {title.matching} light pixels of {title.total}");
        var emptyMiddle = Count(png, new Vector2(60, 560), new Vector2(220, 620), Light);
        Assert.Equal(0, emptyMiddle.matching);

        // The header's icon, a PNG texture tinted warm, at the right.
        var icon = At(WidgetDemoScene.Icon + new Vector2(2, 4));
        Assert.True(Near(png.Pixel(icon.x, icon.y), Color.Hex("#F3D9A4")), $"icon {png.Pixel(icon.x, icon.y)}");

        // The reply buttons in their colours, each with a white caption in the middle.
        foreach (var (centre, colour) in new[] { (WidgetDemoScene.LeftButton, WidgetDemoScene.Header), (WidgetDemoScene.RightButton, WidgetDemoScene.Accent) })
        {
            var edge = At(centre + new Vector2(-140, 40));
            Assert.True(Near(png.Pixel(edge.x, edge.y), colour), $"button at {centre}: {png.Pixel(edge.x, edge.y)}");
            var caption = Count(png, centre - new Vector2(110, 20), centre + new Vector2(110, 20), Light);
            Assert.True(caption.matching > caption.total / 60, $"caption at {centre}: {caption.matching} of {caption.total}");
        }

        // The chat: white and green bubbles with dark text, inside the view only.
        var top = WidgetDemoScene.ChatCentre + WidgetDemoScene.ChatSize / 2;
        var bottom = WidgetDemoScene.ChatCentre - WidgetDemoScene.ChatSize / 2;
        var white = Count(png, bottom, top, p => Near(p, WidgetDemoScene.PatientBubble));
        var green = Count(png, bottom, top, p => Near(p, WidgetDemoScene.CounsellorBubble));
        var ink = Count(png, bottom, top, Dark);
        Assert.True(white.matching > white.total / 12, $"patient bubbles: {white.matching} of {white.total}");
        Assert.True(green.matching > green.total / 12, $"counsellor bubbles: {green.matching} of {green.total}");
        Assert.True(ink.matching > ink.total / 200, $"bubble text: {ink.matching} of {ink.total}");

        // Below the buttons only the calm background.
        var floor = Count(png, new Vector2(-340, -630), new Vector2(340, -560), p => Near(p, WidgetDemoScene.Background));
        Assert.Equal(floor.total, floor.matching);
        Assert.DoesNotContain("Could not", stderr, StringComparison.Ordinal);
    }

    [WindowFact]
    public void ExitAfterEndsTheRun()
    {
        using var dir = GameProcess.TempDir();

        // A run that ignored the option would go on until the limit stops it, and fail there.
        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--exit-after", "0.5", "--stats");

        Assert.True(code == 0, $"exit {code}: {err}");
        // Raylib's own lines go through the game's log, never to standard output: it holds the figures alone.
        var stats = Regex.Match(stdout, @"\Aframes=(\d+) [^\n]*\n\z");
        Assert.True(stats.Success, stdout);
        var log = File.ReadAllText(Path.Combine(dir, "player.log"));
        if (log.Contains("Audio: no playback device", StringComparison.Ordinal))
        {
            Assert.Contains("Raylib: AUDIO: ", log, StringComparison.Ordinal);
        }
        // Half a second of the game's clock, however long a busy machine took to run it: at most 60 frames a second of it.
        Assert.InRange(long.Parse(stats.Groups[1].Value, CultureInfo.InvariantCulture), 1, 32);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        using var dir = GameProcess.TempDir();
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--screenshot", Path.Combine(blocker, "x.png"), "--frames", "2");

        Assert.NotEqual(0, code);
        Assert.Contains("Screenshot", err, StringComparison.Ordinal);
    }

    // The window opens while the game is composed; a value found wrong only then still ends the run
    // with its one message.
    [WindowTheory]
    [InlineData("--scene", "Nowhere", "option --scene names no scene: 'Nowhere'")]
    [InlineData("--ads-latency", "-1", "needs a number of seconds, 0 or more, not '-1'")]
    public void AValueTheComposedGameRefusesEndsTheWindowRun(string option, string value, string message)
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, option, value, "--frames", "2");

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains(message, err, StringComparison.Ordinal);
        // The log was open before the window: the window's own start-up line reached the file.
        // (The seed line is not among them: it is said only once every value has been taken.)
        Assert.Contains("Window opened at ", File.ReadAllText(Path.Combine(dir, "player.log")), StringComparison.Ordinal);
    }
}
