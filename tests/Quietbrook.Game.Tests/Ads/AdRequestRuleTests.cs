/*
 * Checks which consent extras the ad requests carry, by setting the "npa" preference, triggering
 * loads and reading what the scripted SDK received. One theory covers the formats for each stored
 * value; the other test changes the value between loads of one format.
 */
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>The ad-request rule: "npa" read anew for every request of every format.</summary>
public sealed class AdRequestRuleTests
{
    /// <summary>
    /// Of the values tried, -1 alone lifts the restriction; null stands for a preference that was
    /// not written.
    /// </summary>
    public static TheoryData<int?, string> Consents => new()
    {
        { 1, "npa=1" },
        { -1, "none" },
        // Consent that was never given is not assumed: no answer yet, or one the game never wrote.
        { 0, "npa=1" },
        { 2, "npa=1" },
        { null, "npa=1" },
    };

    [Theory]
    [MemberData(nameof(Consents))]
    public void Every_format_carries_npa_1_unless_the_player_allowed_personalised_ads(int? npa, string extras)
    {
        using var world = new AdsWorld();
        if (npa is { } v)
        {
            world.app.Prefs.SetInt("npa", v);
        }
        world.Start();
        world.Step();
        world.ads.preLoadAd();
        world.ads.LoadBanner();
        world.Step();

        var formats = world.sdk.requests.Select(r => r.format).ToList();
        // Start-up asks for the first two. The banner's request arrives ahead of the preloads,
        // although it is asked for after them.
        Assert.Equal([AdFormat.AppOpen, AdFormat.Native, AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded], formats);
        Assert.All(world.sdk.requests, r => Assert.Equal(extras, r.request.ExtrasText()));
    }

    [Fact]
    public void The_preference_is_read_anew_for_each_request()
    {
        using var world = new AdsWorld();
        world.ads.requestInterstitial.LoadAd();
        world.Step();
        world.app.Prefs.SetInt("npa", 1);
        world.ads.requestInterstitial.LoadAd();
        world.Step();
        world.app.Prefs.SetInt("npa", -1);
        world.ads.requestInterstitial.LoadAd();
        world.Step();

        // The first entry was sent before the preference was written, so it carries npa=1 as well.
        Assert.Equal(["npa=1", "npa=1", "none"], world.sdk.requests.Select(r => r.request.ExtrasText()));
    }
}
