/*
 * Checks that frames allocate no managed memory once the house ads on screen have settled. The
 * test loads the ads, shows the one named, lets its opening pass, confirms what is up and then
 * measures a run of frames. The order matters, because loading and building widgets may allocate
 * and must be over before measuring starts.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;
using Quietbrook.Testing;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>What a steady frame allocates while house ads are up: nothing.</summary>
public sealed class AdFrameAllocationTests
{
    [Theory]
    [InlineData("banner")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_steady_frame_with_the_banner_up_and_with_a_full_screen_ad_over_it_allocates_nothing(string up)
    {
        using var world = new AdsWorld();
        using var network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.5 }, HouseCreatives.All, () => world.runtime.Time.UnscaledTimeAsDouble);
        world.runtime.SetService<IAdsSdk>(network);
        UiSystem.Install(world.runtime);
        var host = new HeadlessHost(world.runtime);
        world.ads.LoadBanner();
        world.ads.preLoadAd();
        // Longer than the 0.5 s latency, so the loads have finished before a show.
        host.RunSeconds(1.5);
        if (up == "interstitial")
        {
            world.ads.requestInterstitial.show();
        }
        if (up == "rewarded")
        {
            world.ads.reward.show();
        }
        // Past an interstitial's close delay; a rewarded ad's countdown is still running.
        host.RunSeconds(up == "rewarded" ? 0.5 : 3);
        Assert.NotNull(AdLayer.Of(world.runtime)!.banner);
        // Guards the measurement: without it, zero could come from an ad that was not up.
        Assert.Equal(up != "banner", AdLayer.Of(world.runtime)!.fullScreen != null);

        // The rewarded run is shorter, 80 frames against 200, to stay within the countdown.
        Assert.Equal(0, ThreadAllocation.Least(() => host.Run(up == "rewarded" ? 80 : 200)));
    }
}
