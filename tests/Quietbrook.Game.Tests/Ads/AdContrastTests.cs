/*
 * Puts one house ad on the screen in a headless world, gathers the texts under the ad layer and
 * measures each against the shape behind it. The ad network must be registered as the SDK before
 * anything is loaded, and the loads need simulated time before an ad can be shown. Luminance and
 * Contrast do the colour arithmetic, while Behind chooses the colour to compare with.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>Every text of the house ads reaches 4.5:1 against the shape it is drawn on.</summary>
public sealed class AdContrastTests
{
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve, since the weights below apply to linear light: a channel of 0.5
        // becomes about 0.214.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    /// <summary>
    /// Dividing the lighter by the darker makes the order of the arguments irrelevant. White on
    /// black gives 1.05 / 0.05 = 21, and equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (l1, l2) = (Luminance(a), Luminance(b));
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    /// <summary>The colour behind a text: the nearest untextured shape at or above it.</summary>
    private static Color Behind(Text text)
    {
        // The walk starts at the text's own object and climbs through its parents, so a backing
        // shape must be an ancestor of its text to be found.
        for (var t = text.transform; t != null; t = t.parent)
        {
            var image = t.SceneObject.GetComponent<Image>();
            // A texture's pixels are not known from its tint, and a translucent shape lets other
            // colours through, so neither can stand as the background.
            if (image != null && image.texture == null && image.color.a > 0.9f)
            {
                return image.color;
            }
        }
        throw new InvalidOperationException($"Nothing is drawn behind '{text.text}'.");
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("rewarded-confirm")]
    [InlineData("app-open")]
    [InlineData("inspector")]
    public void Every_ad_text_stands_out_from_what_is_behind_it(string up)
    {
        using var world = new AdsWorld();
        // The network reads the world's clock, so its latency passes with simulated frames and not
        // with real waiting.
        using var network = new HouseAdNetwork(new HouseAdOptions { latencySeconds = 0.2 }, HouseCreatives.All, () => world.runtime.time.unscaledTimeAsDouble);
        world.runtime.SetService<IAdsSdk>(network);
        var input = UiSystem.Install(world.runtime).input;
        var host = new HeadlessHost(world.runtime);
        world.ads.LoadBanner();
        world.ads.preLoadAd();
        world.ads.AppOpenAd.init();
        // One second is five times the latency, enough for the loads asked for above.
        host.RunSeconds(1);
        var layer = AdLayer.Of(world.runtime)!;
        switch (up)
        {
            case "interstitial":
                world.ads.requestInterstitial.show();
                break;
            case "app-open":
                world.ads.AppOpenAd.ShowAppOpenAd();
                break;
            case "inspector":
                // The inspector is opened by a key press, which is why the input from
                // UiSystem.Install is kept.
                input.SimulateKey(Key.F3);
                break;
            default:
                // Both rewarded cases come here; the confirm case goes on to press the close
                // button further down.
                world.ads.reward.show();
                break;
        }
        host.RunSeconds(2.5);
        if (up == "rewarded-confirm")
        {
            Assert.True(Game.Gameplay.ScreenPresses.TryPress(layer.closeButton));
            host.RunSeconds(0.6);
            Assert.NotNull(layer.confirmCloseButton);
        }

        var texts = new List<Text>();
        layer.sceneObject.GetComponentsInChildren(texts);
        Assert.NotEmpty(texts);
        // Finding the badge shows that an ad really is up, so the loop below does not pass on some
        // unrelated text.
        Assert.Contains(texts, t => t.text == AdWidgets.AdBadgeText);
        foreach (var t in texts.Where(t => t.text.Length > 0))
        {
            var ratio = Contrast(t.color, Behind(t));
            Assert.True(ratio >= 4.5, $"'{t.text}' has {ratio:F2}:1");
        }
    }
}
