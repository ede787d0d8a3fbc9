using System.Numerics;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The house ads in the real window: the banner in its strip, a full-screen ad over everything.</summary>
[Trait("Tier", "Process")]
public class AdsWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private static PngReader Shot(params string[] args)
    {
        using var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "ads.png");
        var (code, _, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--screenshot", png, "--ads-latency", "0.3", .. args]);
        Assert.True(code == 0, $"exit {code}: {err}");
        return PngReader.Read(png);
    }

    // The window opens at 540 x 960: three quarters of the canvas, centred.
    private static (int x, int y) At(Vector2 canvas) => ((int)(270 + canvas.X * 0.75f), (int)(480 - canvas.Y * 0.75f));

    private static double Share(PngReader png, Vector2 from, Vector2 to, Func<(byte r, byte g, byte b), bool> test)
    {
        var (x0, y0) = At(new Vector2(from.X, to.Y));
        var (x1, y1) = At(new Vector2(to.X, from.Y));
        int n = 0, all = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                all++;
                n += test(png.Pixel(x, y)) ? 1 : 0;
            }
        }
        return n / (double)all;
    }

    private static bool Dark((byte r, byte g, byte b) p) => p.r < 100 && p.g < 100 && p.b < 100;

    private static bool Light((byte r, byte g, byte b) p) => p.r > 225 && p.g > 225 && p.b > 215;

    // The banner's call to action: an ink pill at the right of the strip.
    private static readonly (Vector2 from, Vector2 to) BannerButton = (new Vector2(200f, -605f), new Vector2(320f, -575f));

    [WindowFact]
    public void The_game_draws_the_banner_in_the_bottom_strip_marked_Ad()
    {
        // The game scene straight away: the title card and the consent window are not what is looked at.
        var png = Shot("--scene", "Main", "--frames", "150");

        Assert.True(Share(png, BannerButton.from, BannerButton.to, Dark) > 0.6, "no banner button in the strip");
        Assert.True(Share(png, new Vector2(-350f, -606f), new Vector2(-290f, -574f), Dark) > 0.4, "no Ad badge");
        Assert.True(Share(png, new Vector2(-100f, -636f), new Vector2(150f, -626f), Light) > 0.9, "the strip is not the banner's light ground");
    }

    // When the close button comes (after 2 s of game time) is checked exactly by the headless ad
    // tests; a window follows the wall clock, so here only what a frame well after it shows is checked.
    [WindowFact]
    public void An_interstitial_covers_everything_the_banner_included_and_shows_its_close_button()
    {
        var png = Shot("--scene", "AdsDemo", "--press", "ShowInterstitial@1.5", "--frames", "330");

        Assert.True(Share(png, BannerButton.from, BannerButton.to, Light) > 0.9, "the banner shows through");
        // Where the demo's own buttons were, the ad's light card lies.
        Assert.True(Share(png, new Vector2(-300f, -285f), new Vector2(-230f, -255f), Light) > 0.9, "the scene shows through");
        Assert.True(Share(png, new Vector2(-330f, 566f), new Vector2(-272f, 594f), Dark) > 0.4, "no Ad badge");
        var close = (from: new Vector2(210f, 560f), to: new Vector2(330f, 600f));
        Assert.True(Share(png, close.from, close.to, p => !Light(p)) > 0.5, "no close button after two seconds");
    }
}
