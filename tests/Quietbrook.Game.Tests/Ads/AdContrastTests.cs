/*
 * Measures the WCAG contrast ratio between each house-ad text and the shape behind it, on a
 * headless game with real ad widgets. Shown brings the game to one named state in its constructor;
 * its Texts method then hands over the texts in the ad layer, and Behind finds the colour each one
 * stands on. The first theory asks for 4.5:1 in normal colours. The second asks for pure black or
 * white at 7:1 in high contrast, and for the old colours once that is switched off. The last test
 * watches that closed ads do not pile up in the layer's count of tracked texts.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>Every text of the house ads reaches 4.5:1 against the shape it is drawn on.</summary>
public sealed class AdContrastTests
{
    /// <summary>
    /// Relative luminance from 0 for black to 1 for white, since the three weights add up to 1.
    /// Alpha is ignored.
    /// </summary>
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve for a channel in 0..1: linear near black, a power above it. A
        // channel of 0.5 gives about 0.214, not 0.5.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        var (l1, l2) = (Luminance(a), Luminance(b));
        // Lighter over darker, so the order of the arguments does not matter. The 0.05 keeps black
        // from dividing by zero: white on black is 1.05 / 0.05 = 21.
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    /// <summary>The colour behind a text: the nearest untextured shape at or above it.</summary>
    private static Color Behind(Text text)
    {
        // Starts at the text's own object and climbs through its parents; a shape that is merely a
        // sibling is not found.
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            var image = t.SceneObject.GetComponent<Image>();
            // A textured or see-through image is passed over, because its Color alone does not
            // tell what the player sees there.
            if (image != null && image.Texture == null && image.Color.A > 0.9f)
            {
                return image.Color;
            }
        }
        // A text without a backing shape fails the test instead of dropping out of the check
        // unmeasured.
        throw new InvalidOperationException($"Nothing is drawn behind '{text.Value}'.");
    }

    /// <summary>A headless game with the banner up and, as named, a full-screen ad, the close-early question or the inspector.</summary>
    private sealed class Shown : IDisposable
    {
        public readonly AdsWorld world = new();
        public readonly HeadlessHost host;
        public readonly AdLayer layer;
        private readonly HouseAdNetwork _network;

        public Shown(string up, bool highContrastFirst = false)
        {
            // The network's clock is the game's own unscaled time, so the frames the host runs
            // also carry its 0.2 s latency forward.
            _network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.2 }, HouseCreatives.All, () => world.runtime.Time.UnscaledTimeAsDouble);
            world.runtime.SetService<IAdsSdk>(_network);
            var input = UiSystem.Install(world.runtime).Input;
            if (highContrastFirst)
            {
                // Set before any ad is loaded or shown, so the widgets are built with high
                // contrast already on.
                Game.Core.ComfortSettings.Of(world.runtime).highContrast = true;
            }
            host = new HeadlessHost(world.runtime);
            world.ads.LoadBanner();
            world.ads.preLoadAd();
            world.ads.AppOpenAd.init();
            // One second outlasts the 0.2 s latency, so the ads asked for above can be shown
            // below.
            host.RunSeconds(1);
            layer = AdLayer.Of(world.runtime)!;
            switch (up)
            {
                case "interstitial":
                    world.ads.requestInterstitial.show();
                    break;
                case "app-open":
                    world.ads.AppOpenAd.ShowAppOpenAd();
                    break;
                case "inspector":
                    input.SimulateKey(Key.F3);
                    break;
                case "banner":
                    break;
                default:
                    // Takes both "rewarded" and "rewarded-confirm"; the second goes on to press
                    // close further down.
                    world.ads.reward.show();
                    break;
            }
            host.RunSeconds(2.5);
            if (up == "rewarded-confirm")
            {
                // Closing a rewarded ad this early brings up the question, which the next 0.6 s
                // give time to appear.
                Assert.True(ScreenPresses.TryPress(layer.closeButton));
                host.RunSeconds(0.6);
                Assert.NotNull(layer.confirmCloseButton);
            }
            Assert.NotNull(layer.banner);
            // Equality covers both directions: a full-screen ad must be missing for the banner and
            // the inspector, and present for the rest.
            Assert.Equal(up is "banner" or "inspector", layer.fullScreen == null);
        }

        public List<Text> Texts()
        {
            var texts = new List<Text>();
            // Searches the whole layer, so the banner's texts are measured together with those of
            // the ad over it.
            layer.SceneObject.GetComponentsInChildren(texts);
            Assert.NotEmpty(texts);
            Assert.Contains(texts, t => t.Value == AdWidgets.AdBadgeText);
            // Empty texts draw nothing and have no contrast to measure.
            return texts.Where(t => t.Value.Length > 0).ToList();
        }

        public void Dispose()
        {
            // The network goes first, as its clock reads the world's runtime.
            _network.Dispose();
            world.Dispose();
        }
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("rewarded-confirm")]
    [InlineData("app-open")]
    [InlineData("inspector")]
    public void Every_ad_text_stands_out_from_what_is_behind_it(string up)
    {
        using var shown = new Shown(up);
        foreach (var t in shown.Texts())
        {
            var ratio = Contrast(t.Color, Behind(t));
            Assert.True(ratio >= 4.5, $"'{t.Value}' has {ratio:F2}:1");
        }
    }

    [Theory]
    [InlineData("banner", false)]
    [InlineData("interstitial", false)]
    [InlineData("interstitial", true)]
    [InlineData("rewarded", false)]
    [InlineData("rewarded", true)]
    [InlineData("rewarded-confirm", false)]
    [InlineData("rewarded-confirm", true)]
    [InlineData("app-open", false)]
    [InlineData("app-open", true)]
    [InlineData("inspector", false)]
    [InlineData("inspector", true)]
    public void In_high_contrast_every_ad_text_is_black_or_white_at_7_to_1_and_turns_back_when_it_is_off(string up, bool switchedWhileShowing)
    {
        // Built after the switch, or switched while it shows.
        using var shown = new Shown(up, highContrastFirst: !switchedWhileShowing);
        var settings = Game.Core.ComfortSettings.Of(shown.world.runtime);
        if (switchedWhileShowing)
        {
            // Keyed by the Text objects themselves, so the later comparison looks at the same
            // widgets and not at rebuilt ones.
            var before = shown.Texts().ToDictionary(t => t, t => t.Color);
            settings.highContrast = true;
            shown.host.RunSeconds(0.1);
            Check(shown.Texts());
            settings.highContrast = false;
            shown.host.RunSeconds(0.1);
            // Off again, the ad looks as it was built.
            foreach (var (t, c) in before)
            {
                Assert.Equal(c, t.Color);
            }
            return;
        }
        Check(shown.Texts());

        static void Check(List<Text> texts)
        {
            foreach (var t in texts)
            {
                var c = t.Color;
                // Exact comparison: a near-white such as 0.98 fails even where its ratio would
                // pass.
                Assert.True((c.R, c.G, c.B) is (0f, 0f, 0f) or (1f, 1f, 1f), $"'{t.Value}' is {c.R},{c.G},{c.B}");
                var ratio = Contrast(c, Behind(t));
                Assert.True(ratio >= 7.0, $"'{t.Value}' has {ratio:F2}:1");
            }
        }
    }

    [Fact]
    public void Ads_that_have_gone_are_not_kept_in_step()
    {
        using var shown = new Shown("banner", highContrastFirst: true);
        var counts = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            shown.world.ads.requestInterstitial.show();
            shown.host.RunSeconds(2.5);
            Assert.NotNull(shown.layer.fullScreen);
            counts.Add(shown.layer.trackedTexts);
            shown.layer.fullScreen!.Close();
            shown.host.RunSeconds(1);
            // The shown ad is used up, so another is loaded, with a second to arrive, before the
            // next round's show.
            shown.world.ads.requestInterstitial.LoadAd();
            shown.host.RunSeconds(1);
        }
        // Texts of closed ads left in the count would make the third round larger than the first.
        Assert.Equal(counts[0], counts[2]);
    }
}
