/*
 * Shows that deferred ad work runs after the component updates of its frame. A Probe in the
 * persistent scene records what it can see during each update. The tests start the work, step one
 * frame, and compare the probe's last record with the state once the frame is over.
 */
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>The steps that wait for the end of a frame: they run after every component's update of that frame.</summary>
public sealed class EndOfFrameTests
{
    /// <summary>Records, at its update, what a probe function sees.</summary>
    private sealed class Probe : Component, IUpdatable
    {
        public Func<string> look = () => "";
        public readonly List<string> seen = new();

        public void Update() => seen.Add(look());
    }

    [Theory]
    [InlineData("interstitial", "LoadInterstitialAd")]
    [InlineData("rewarded", "LoadRewardedAd")]
    [InlineData("app-open", "LoadAppOpenAd")]
    [InlineData("native", "LoadNativeAd")]
    public void A_load_request_goes_out_after_the_updates_of_the_frame_that_starts_it(string format, string loadEvent)
    {
        using var world = new AdsWorld();
        var probe = new SceneObject("Probe", world.runtime.Scenes.Persistent).AddComponent<Probe>();
        probe.look = () => string.Join(",", world.EventNames);
        // A frame ahead of the request, so the probe is already updating in the frame under test.
        world.Step();
        Action start = format switch
        {
            "interstitial" => world.ads.requestInterstitial.LoadAd,
            "rewarded" => world.ads.reward.LoadAd,
            "app-open" => world.ads.AppOpenAd.RequestAndLoadAppOpenAd,
            _ => world.ads.LoadNativeAd,
        };

        start();
        world.Step();

        // The probe saw no event in the same frame that ended with one. The first check alone
        // would also pass if nothing were ever loaded.
        Assert.Equal("", probe.seen[^1]);
        Assert.Equal([loadEvent], world.EventNames);
    }

    [Fact]
    public void Start_up_completes_after_the_updates_of_the_frame_in_which_the_SDK_answered()
    {
        using var world = new AdsWorld();
        var probe = new SceneObject("Probe", world.runtime.Scenes.Persistent).AddComponent<Probe>();
        probe.look = () => world.ads.isInitialized ? "ready" : "waiting";
        world.Step();
        world.ads.init();
        // The answer is given before the frame begins, yet the probe in that frame still sees
        // "waiting".
        world.sdk.CompleteInit();

        world.Step();

        Assert.Equal("waiting", probe.seen[^1]);
        Assert.True(world.ads.isInitialized);
    }
}
