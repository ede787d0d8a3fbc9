/*
 * Checks what self-voicing says over a full-screen ad, with a house ad network in place of a real
 * one and a recording speech that keeps each utterance. The constructor registers the network, the
 * UI and the voice, then preloads, so each test starts with an ad ready to show. The tests show
 * one and run frames past its waiting time to hear the second announcement.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Tests.Ads;
using Quietbrook.Game.UI;
using Quietbrook.Game.Voice;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.Services.Speech;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Voice;

/// <summary>A full-screen ad heard: what it is, its title, and how it closes.</summary>
public sealed class AdNarrationTests : IDisposable
{
    private readonly AdsWorld _world = new();
    private readonly RecordingSpeech _speech = new(instant: true);

    public AdNarrationTests()
    {
        // The network reads the runtime's unscaled clock, so the half second of latency passes
        // only as frames run; the full second run below covers it.
        var network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.5 }, HouseCreatives.All,
            () => _world.runtime.Time.UnscaledTimeAsDouble, _ => { });
        _world.runtime.SetService<IAdsSdk>(network);
        UiSystem.Install(_world.runtime);
        _world.runtime.SetService(new SelfVoicing(_speech, _world.app.Prefs, start: true));
        _world.Step();
        _world.ads.preLoadAd();
        Run(1.0);
    }

    private void Run(double seconds) => new HeadlessHost(_world.runtime).RunSeconds(seconds);

    private List<string> Said => _speech.Given.Select(u => u.Text).ToList();

    [Fact]
    public void An_interstitial_says_what_it_is_its_title_and_when_Escape_closes_it()
    {
        _world.ads.requestInterstitial.show();
        Run(0.1);
        var ad = AdLayer.Of(_world.runtime)!.fullScreen!;

        var first = Assert.Single(Said);
        Assert.StartsWith(ScreenNarrator.AdWords + " " + ad.Creative.Headline, first, StringComparison.Ordinal);
        Assert.EndsWith(ScreenNarrator.HowToClose(ad), first, StringComparison.Ordinal);
        Assert.Contains("after 2 seconds", first, StringComparison.Ordinal);

        // With the 0.1 already run this passes the two seconds announced. Exactly two utterances
        // means that nothing was repeated in between.
        Run(2.0);
        Assert.Equal(ScreenNarrator.AdCloseNow, Said[^1]);
        Assert.Equal(2, Said.Count);
    }

    [Fact]
    public void A_rewarded_ad_says_when_the_reward_comes_and_when_it_has_been_earned()
    {
        _world.ads.reward.show();
        Run(0.1);

        Assert.Contains("The reward comes after 5 seconds", Assert.Single(Said), StringComparison.Ordinal);
        // 0.1 and 5.2 make 5.3 seconds, just past the five promised.
        Run(5.2);
        Assert.Equal(ScreenNarrator.AdRewardEarned, Said[^1]);
    }

    public void Dispose() => _world.Dispose();
}
