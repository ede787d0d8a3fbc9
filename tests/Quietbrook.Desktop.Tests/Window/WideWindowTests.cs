using System.Numerics;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.UI;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// The conversation in wide windows and a large one, as a player sees it: the conversation column is
/// as wide as at 540 × 960 or wider, the top bar spans the canvas at the top, the banner lies at the
/// bottom, and every text reads at 4.5:1 or more against what the screenshot shows around it. (The open
/// options' texts on these canvases are read from the tree, in the game's own tests.)
/// </summary>
[Trait("Tier", "Process")]
public class WideWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    // A screen larger than the largest window, so that no window is made smaller to fit it.
    private const string Screen = "-screen 0 2000x1200x24";

    // One run a window size and press list: the top bar's test and the contrast test read the same screenshot.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int, string), Lazy<PngReader>> Shots = new();

    /// <summary>The conversation of the first patient with its replies up (and what more is pressed), in a window of this size.</summary>
    private static PngReader Conversation(int width, int height, string morePresses = "") =>
        Shots.GetOrAdd((width, height, morePresses), k => new Lazy<PngReader>(() => Shoot(k.Item1, k.Item2, k.Item3))).Value;

    private static PngReader Shoot(int width, int height, string morePresses)
    {
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"npa\": 1, \"WindowGeometry\": \"0,0,{width},{height}\"}}");
        var png = Path.Combine(dir, "wide.png");
        string[] game = [GameProcess.Executable, "--data-dir", dir, "--scene", "Main", "--press", "ButtonPlay@1.5" + morePresses, "--frames", "600", "--screenshot", png];
        // A virtual screen of its own where there is one to be had; else the display the tests run on.
        var (code, _, err) = OnPath("xvfb-run")
            ? GameProcess.RunProgram("xvfb-run", ["-a", "-s", Screen, "dotnet", .. game], new Dictionary<string, string?>(), Limit)
            : GameProcess.RunProgram("dotnet", game, new Dictionary<string, string?>(), Limit);
        Assert.True(code == 0, $"exit {code}: {err}");
        var shot = PngReader.Read(png);
        Assert.Equal((width, height), (shot.width, shot.height));
        return shot;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    private static CanvasView View(int width, int height)
    {
        var v = new CanvasView();
        v.Fit(width, height);
        return v;
    }

    private static Color Of((byte r, byte g, byte b) p) => new(p.r / 255f, p.g / 255f, p.b / 255f);

    private static bool Near((byte r, byte g, byte b) p, Color c) =>
        Math.Abs(p.r - c.R * 255f) <= 6f && Math.Abs(p.g - c.G * 255f) <= 6f && Math.Abs(p.b - c.B * 255f) <= 6f;

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1280, 640 }, { 1920, 1080 } };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void TheTopBarSpansTheWholeCanvasAtTheTopAndTheBannerLiesAtTheBottom(int width, int height)
    {
        var shot = Conversation(width, height);
        var v = View(width, height);
        var top = v.CanvasHeight / 2f;

        // A row through the top bar under its caption and its button: the bar's colour from one side of the canvas to the other.
        var y = (int)v.ToScreen(new Vector2(0f, top - Layout.TopBarHeight + 8f)).Y;
        var run = Enumerable.Range(0, width).Where(x => Near(shot.Pixel(x, y), Palette.TopBar)).ToList();
        Assert.NotEmpty(run);
        var canvas = v.CanvasWidth * v.Scale;
        Assert.True(Math.Abs(run[^1] - run[0] + 1 - canvas) <= 3f, $"the top bar spans {run[0]}..{run[^1]}, the canvas is {canvas} wide");
        var column = LandscapeColumns.For(v.CanvasWidth).columnWidth * v.Scale;
        Assert.True(column >= 540f - 0.5f, $"the column is {column} px wide");
        // The bar's top edge is the window's.
        Assert.True(Near(shot.Pixel(width / 2, 1), Palette.TopBar), "the top bar is not at the window's top");

        // The banner: its light ground along the bottom row and its dark call to action over it.
        var bottom = -v.CanvasHeight / 2f;
        var ground = v.ToScreen(new Vector2(-60f, bottom + 4f));
        Assert.True(Near(shot.Pixel((int)ground.X, height - 2), Palette.Patient), "the banner's ground is not at the window's bottom");
        var cta = v.ToScreen(new Vector2(262f, bottom + Layout.BannerStripHeight / 2f + 20f));
        Assert.True(Contrast.Ratio(Of(shot.Pixel((int)cta.X, (int)cta.Y)), Palette.Ink) < 1.2, "no call to action in the banner");
    }

    /// <summary>Where the game's texts are, in canvas units from the canvas's top or bottom edge: each region holds text on one ground.</summary>
    private static IEnumerable<(string what, Vector2 from, Vector2 to)> TextRegions(CanvasView v)
    {
        var top = v.CanvasHeight / 2f;
        var bottom = -top;
        var buttonsTop = bottom + Layout.ContentBottom + CanvasSize.Height / 2f + MainScene.AnswerHeight;
        // The column's left edge, and the top bar's caption at the canvas's.
        var left = -LandscapeColumns.For(v.CanvasWidth).contentWidth / 2f;
        var caption = -v.CanvasWidth / 2f + Layout.Margin;
        yield return ("top bar caption", new Vector2(caption, top - 80f), new Vector2(caption + 180f, top - 20f));
        yield return ("counsellor's bubble", new Vector2(20f, top - 165f), new Vector2(300f, top - 135f));
        yield return ("patient's bubble", new Vector2(-300f, top - 260f), new Vector2(0f, top - 230f));
        yield return ("tension caption", new Vector2(left, buttonsTop + 76f - 12f), new Vector2(left + 120f, buttonsTop + 76f + 12f));
        yield return ("left reply", new Vector2(-280f, buttonsTop - 140f), new Vector2(-40f, buttonsTop - 60f));
        yield return ("right reply", new Vector2(40f, buttonsTop - 140f), new Vector2(280f, buttonsTop - 60f));
        yield return ("key hint", new Vector2(left + MainScene.KeyHintInset - 14f, buttonsTop - 12f), new Vector2(left + MainScene.KeyHintInset + 14f, buttonsTop + 12f));
        var columns = LandscapeColumns.For(v.CanvasWidth);
        if (columns.hasSides)
        {
            // The cards' titles: their first lines, in from the cards' left edges.
            var cardTop = top - LandscapeLayout.CardTopGap - MainScene.SideCardPadding.Top;
            var cardWidth = columns.sideWidth - Layout.Margin;
            foreach (var (what, centre) in new[] { ("patient card title", -columns.sideCentre + Layout.Margin / 2f), ("conversation card title", columns.sideCentre - Layout.Margin / 2f) })
            {
                var from = centre - cardWidth / 2f + MainScene.SideCardPadding.Left;
                yield return (what, new Vector2(from, cardTop - 30f), new Vector2(from + 140f, cardTop - 6f));
            }
        }
        yield return ("banner headline", new Vector2(-130f, bottom + 52f), new Vector2(100f, bottom + 76f));
        yield return ("banner advertiser", new Vector2(-130f, bottom + 18f), new Vector2(0f, bottom + 38f));
        yield return ("banner call to action", new Vector2(215f, bottom + 38f), new Vector2(310f, bottom + 62f));
        yield return ("banner badge", new Vector2(-335f, bottom + 40f), new Vector2(-301f, bottom + 60f));
    }

    /// <summary>The ground of a region (its commonest colour) and the contrast of the pixel that stands out most from it.</summary>
    private static (double ratio, Color ground, Color text) Measure(PngReader shot, CanvasView v, Vector2 from, Vector2 to)
    {
        var a = v.ToScreen(new Vector2(from.X, to.Y));
        var b = v.ToScreen(new Vector2(to.X, from.Y));
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (var y = (int)a.Y; y <= (int)b.Y; y++)
        {
            for (var x = (int)a.X; x <= (int)b.X; x++)
            {
                var p = shot.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        }
        var ground = Of(counts.MaxBy(c => c.Value).Key);
        var text = counts.Keys.Select(Of).MaxBy(c => Contrast.Ratio(c, ground));
        return (Contrast.Ratio(text, ground), ground, text);
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void EveryTextOfTheConversationReadsAtFourAndAHalfToOneOnTheScreen(int width, int height) =>
        Readable(width, height, Conversation(width, height), TextRegions);

    private void Readable(int width, int height, PngReader shot, Func<CanvasView, IEnumerable<(string what, Vector2 from, Vector2 to)>> regions)
    {
        var v = View(width, height);
        var low = new List<string>();
        var lowest = double.MaxValue;
        var figures = new List<string>();
        foreach (var (what, from, to) in regions(v))
        {
            var (ratio, ground, text) = Measure(shot, v, from, to);
            lowest = Math.Min(lowest, ratio);
            figures.Add($"{what} {ratio:F2}");
            if (ratio < Contrast.Minimum)
            {
                low.Add($"{what}: {text.ToHex()} on {ground.ToHex()} is {ratio:F2}:1");
            }
        }
        Assert.True(low.Count == 0, $"at {width} x {height}: {string.Join("; ", low)}");
        output.WriteLine($"{width} x {height}: the lowest text contrast is {lowest:F2}:1 ({string.Join(", ", figures)})");
    }
}
