/*
 * Plays the game twice on one data folder: the first run presses switches in the options by script
 * and exits, and the second starts with nothing but what was stored. Between the two, the tests
 * read prefs.json, which tells a choice that was not saved from one that was saved but not
 * applied. The second run is then judged by a pixel of its screenshot or by its log.
 */
using System.Text.Json;
using Quietbrook.Game.UI;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The options' comfort settings, chosen in the window, are kept for the next run and read by it.</summary>
[Trait("Tier", "Process")]
public class ComfortSettingsRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void TextSizeAndReducedMotionChosenInTheOptionsAreKeptAndTheNextRunDrawsTheLargerButtons()
    {
        var dir = GameProcess.TempDir();
        try
        {
            // TextSizeSwitch is pressed twice and MotionSwitch once, which is where the stored 2
            // and 1 below come from. The exit at 7.5 leaves a second after the last press at 6.5.
            var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", "Main",
                "--press", "ButtonPlay@1.6,SettingsButton@3.5,TextSizeSwitch@5.5,TextSizeSwitch@6,MotionSwitch@6.5",
                "--exit-after", "7.5");
            Assert.True(code == 0, $"exit {code}: {err}");
            // Each press waits for its switch on the game's clock; one that never came says so here.
            Assert.DoesNotContain("--press:", err, StringComparison.Ordinal);
            using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))))
            {
                Assert.Equal(2, prefs.RootElement.GetProperty("TextSize").GetInt32());
                Assert.Equal(1, prefs.RootElement.GetProperty("ReducedMotion").GetInt32());
            }

            var png = Path.Combine(dir, "larger.png");
            (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", "Main", "--press", "ButtonPlay@1.6", "--screenshot", png, "--frames", "600");
            Assert.True(code == 0, $"exit {code}: {err}");
            // Canvas units become window pixels at 0.75 a unit from the centre (270, 480), with y
            // turned over: -180 gives 480 + 135 = 615.
            var shot = PngReader.Read(png);
            // At the larger size the left reply reaches up to here; at the normal size this is still the chat.
            var (x, y) = (270 + (int)(-Layout.AnswerX * 0.75f), 480 - (int)(-180f * 0.75f));
            var p = shot.Pixel(x, y);
            var accent = Palette.Accent;
            // Each channel may differ by up to 14 of 255, so an exact match of the drawn colour is
            // not needed.
            Assert.True(Math.Abs(p.r - Color.Byte(accent.R)) <= 14 && Math.Abs(p.g - Color.Byte(accent.G)) <= 14 && Math.Abs(p.b - Color.Byte(accent.B)) <= 14,
                $"({x}, {y}) is {p}, not the reply's {accent.ToHex()}");
        }
        finally
        {
            // Both runs share the folder, so it goes only here, also when an assertion throws.
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void AFontChosenInTheOptionsSetsTheTextsInItAndTheNextRunStartsInIt()
    {
        var dir = GameProcess.TempDir();
        try
        {
            // A single press of FontSwitch must store 1.
            var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", "Main",
                "--press", "SettingsButton@1.5,FontSwitch@3.5", "--exit-after", "4.5");
            Assert.True(code == 0, $"exit {code}: {err}");
            using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))))
            {
                Assert.Equal(1, prefs.RootElement.GetProperty("Font").GetInt32());
            }
            const string Legible = "Font: the texts are set in fonts/AtkinsonHyperlegible-Regular.ttf.";
            Assert.Contains(Legible, File.ReadAllText(Path.Combine(dir, "player.log")), StringComparison.Ordinal);

            (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", "Main", "--screenshot", Path.Combine(dir, "legible.png"), "--frames", "30");
            // This run gets no --press, so the choice of font can reach it only through the data
            // folder.
            Assert.True(code == 0, $"exit {code}: {err}");
            var log = File.ReadAllText(Path.Combine(dir, "player.log"));
            Assert.Contains(Legible, log, StringComparison.Ordinal);
            Assert.DoesNotContain("cannot be used", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
