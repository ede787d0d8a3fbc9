using Quietbrook.Game.Scenes;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>A window taller than a landscape window's canvas, in the executable at 1280 × 640.</summary>
[Trait("Tier", "Process")]
public class ShortWindowRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    // At 1280 × 640 the canvas is drawn at 0.75, 540 pixels wide from x = 370, and 853⅓ units high.
    private const float Scale = 0.75f;

    private static bool Near((byte r, byte g, byte b) p, Color c) =>
        Math.Abs(p.r - Color.Byte(c.R)) <= 10 && Math.Abs(p.g - Color.Byte(c.G)) <= 10 && Math.Abs(p.b - Color.Byte(c.B)) <= 10;

    [WindowFact]
    public void The_support_window_keeps_clear_of_the_top_and_scrolls_its_last_button_into_view_for_the_keyboard()
    {
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"npa\": 1, \"WindowGeometry\": \"0,0,1280,640\"}");
        var environment = GameProcess.StandInOpener(dir, out var opened);
        var png = Path.Combine(dir, "support.png");

        // Tab shows the ring on the close button, the second Tab moves it to the helpline, Enter presses it.
        var (code, stdout, err) = GameProcess.RunWith(environment, Limit, "--data-dir", dir, "--scene", "Window:Support",
            "--press", "Key:Tab@1.5,Key:Tab@1.8,Key:Enter@2.4", "--screenshot", png, "--frames", "300");

        Assert.True(code == 0, err);
        var shot = PngReader.Read(png);
        Assert.Equal((1280, 640), (shot.width, shot.height));
        // The panel keeps a margin of 24 units or more below the window's top edge.
        var panelTop = Enumerable.Range(0, shot.height).FirstOrDefault(y => Near(shot.Pixel(640, y), WindowTemplates.Panel), -1);
        Assert.True(panelTop >= (int)(24 * Scale), $"the panel starts at pixel row {panelTop}");
        // Left of its caption, the helpline button's face runs its whole height down one column of pixels.
        var x = 640 - (int)(WindowTemplates.ButtonWidth / 2f * Scale) + 40;
        var (run, longest) = (0, 0);
        for (var y = 0; y < shot.height; y++)
        {
            run = Near(shot.Pixel(x, y), WindowTemplates.Secondary) ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest >= (int)(WindowTemplates.ButtonHeight * Scale) - 4, $"the helpline button shows {longest} pixels of its face");
        if (!OperatingSystem.IsWindows())
        {
            for (var i = 0; i < 50 && !File.Exists(opened); i++)
            {
                Thread.Sleep(100);
            }
            Assert.Equal("https://findahelpline.com", File.Exists(opened) ? File.ReadAllText(opened).Trim() : "");
            // What the opener says goes to it alone, never to the terminal the game was started from.
            Assert.DoesNotContain("stand-in opener:", err, StringComparison.Ordinal);
            Assert.DoesNotContain("stand-in opener:", stdout, StringComparison.Ordinal);
        }
    }
}
