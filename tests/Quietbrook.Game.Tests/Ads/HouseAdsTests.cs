/*
 * Runs the ad controllers from request to closing against the house network, with the ads drawn on
 * the ad layer. The constructor puts the network in as the SDK, installs the UI and ties the
 * network to the application host. A typical test preloads, runs one second to pass the 0.5 s load
 * time, shows an ad, then presses layer buttons or simulates keys. Time moves only through Run and
 * Step, so the seconds in a test can be added up against an ad's countdown.
 */
using System.Numerics;
using Quietbrook.Game.Ads;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>The game's controllers over the house network, drawn on the ad layer, headless.</summary>
public sealed class HouseAdsTests : IDisposable
{
    private readonly AdsWorld _world = new();
    private readonly HouseAdNetwork _network;
    private readonly List<string> _opened = new();
    private readonly InputState _input;

    /// <summary>
    /// xUnit needs this public constructor; the private one lets a test pick the reward order
    /// through With.
    /// </summary>
    public HouseAdsTests() : this(RewardOrder.RewardFirst)
    {
    }

    private HouseAdsTests(RewardOrder order)
    {
        // Links go straight into _opened here and do not pass through the application host.
        _network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.5, RewardOrder = order }, HouseCreatives.All,
            () => _world.runtime.Time.UnscaledTimeAsDouble, _opened.Add);
        _world.runtime.SetService<IAdsSdk>(_network);
        _input = UiSystem.Install(_world.runtime).Input;
        _network.Follow(_world.app);
        _world.Step();
    }

    private AdLayer Layer => AdLayer.Of(_world.runtime)!;

    private void Run(double seconds) => new HeadlessHost(_world.runtime).RunSeconds(seconds);

    /// <summary>
    /// Fails the test when the button cannot be pressed, then runs 0.6 s so that callers can check
    /// the outcome straight away.
    /// </summary>
    private void Press(ButtonSound? button)
    {
        Assert.True(ScreenPresses.TryPress(button), "the button could not be pressed");
        Run(0.6);
    }

    private static HouseAdsTests With(RewardOrder order) => new(order);

    [Fact]
    public void Enter_never_follows_an_interstitials_call_to_action_before_its_close_button_comes_then_closes_it()
    {
        var closed = 0;
        _world.ads.requestInterstitial.onCloseAd += () => closed++;
        _world.ads.preLoadAd();
        Run(1.0);
        _world.ads.requestInterstitial.show();
        Run(0.1);

        // Pressed 0.1 s after the show, when no close button exists. Enter must not fall through
        // to the advertiser's link, the other thing on screen it could press.
        _input.SimulateKey(Key.Enter);
        Run(0.5);
        Assert.Empty(_opened);
        Assert.NotNull(Layer.fullScreen);

        Run(2.0);
        // The ad has now been up for 0.1 + 0.5 + 2.0 = 2.6 s, past the two seconds after which the
        // close button appears, so the same key now closes it.
        _input.SimulateKey(Key.Enter);
        Run(0.6);
        Assert.Empty(_opened);
        Assert.Null(Layer.fullScreen);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void An_interstitial_covers_the_game_its_close_button_and_Escape_work_only_after_two_seconds()
    {
        var pressedUnder = 0;
        // A 300 by 300 button in the middle of the canvas, with a raycast target so that a tap at
        // zero hits it.
        _world.runtime.Scenes.Register("Under", s =>
        {
            var under = new SceneObject("Under", s, rect: true);
            under.RectTransform.SizeDelta = new Vector2(300f, 300f);
            under.AddComponent<Image>().RaycastTarget = true;
            under.AddComponent<Button>().OnClick.AddListener(() => pressedUnder++);
        });
        _world.runtime.Scenes.LoadSceneAsync("Under");
        _world.Step(2);
        var ui = UiSystem.Find(_world.runtime)!;
        // Proves the point hits the button before the ad is up; otherwise the misses further down
        // would mean nothing.
        Assert.Equal("Under", ui.ButtonAt(Vector2.Zero)?.SceneObject.Name);
        var closed = 0;
        _world.ads.requestInterstitial.onCloseAd += () => closed++;
        _world.ads.preLoadAd();
        Run(1.0);

        _world.ads.requestInterstitial.show();
        Run(0.1);
        Assert.NotNull(Layer.fullScreen);
        // Its countdown and close button come with the clock alone: a window must keep drawing it.
        Assert.Equal(0, _world.runtime.SecondsToNextFrame());
        Assert.True(AdLayer.BlocksInput(_world.runtime));
        Assert.NotEqual("Under", ui.ButtonAt(Vector2.Zero)?.SceneObject.Name);
        _input.SimulateTap(Vector2.Zero);
        Assert.Null(Layer.closeButton);
        // At 0.1 s Escape does nothing, and the ad is still there at 1.1 s. After one more second,
        // at 2.1 s, the close button exists and Escape works.
        _input.SimulateKey(Key.Escape);
        Run(1.0);
        Assert.NotNull(Layer.fullScreen);

        Run(1.0);
        Assert.NotNull(Layer.closeButton);
        _input.SimulateKey(Key.Escape);
        Run(0.2);

        Assert.Null(Layer.fullScreen);
        Assert.Equal(1, closed);
        Assert.Equal(0, pressedUnder);
        Assert.Equal(["SuccessShowInterstitialAd", "ClosedInterstitialAd"], _world.EventNames.Where(n => n is "SuccessShowInterstitialAd" or "ClosedInterstitialAd"));
        Assert.Equal(1, _network.FullScreenShown);
    }

    [Theory]
    [InlineData(RewardOrder.RewardFirst, "UserEarnedRewardedAd ClosedRewardedAd")]
    [InlineData(RewardOrder.CloseFirst, "ClosedRewardedAd UserEarnedRewardedAd")]
    public void A_rewarded_ad_watched_to_the_end_earns_the_reward_in_the_network_order(RewardOrder order, string events)
    {
        // A second world with the wanted order. The one xUnit made for this test stays idle, so
        // everything below goes through t.
        using var t = With(order);
        var rewards = 0;
        t._world.ads.reward.onReward += () => rewards++;
        t._world.ads.preLoadAd();
        t.Run(1.0);
        t._world.ads.reward.show();
        t.Run(5.2);
        // After 5.2 s the countdown is over but the ad is still up: RewardFirst has already paid,
        // while CloseFirst pays only once the ad closes.
        Assert.Equal(order == RewardOrder.RewardFirst ? 1 : 0, rewards);
        Assert.NotNull(t.Layer.closeButton);

        t.Press(t.Layer.closeButton);

        Assert.Equal(1, rewards);
        Assert.Null(t.Layer.fullScreen);
        Assert.Equal(events.Split(' '), t._world.EventNames.Where(n => n is "UserEarnedRewardedAd" or "ClosedRewardedAd"));
        Assert.Equal(1, t._world.Counter(AdCounters.TotalRewardedAdsShown));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_asks_first_pauses_the_countdown_and_earns_nothing()
    {
        var rewards = 0;
        var closes = 0;
        _world.ads.reward.onReward += () => rewards++;
        _world.ads.reward.onRewardClose += () => closes++;
        _world.ads.preLoadAd();
        Run(1.0);
        _world.ads.reward.show();
        Run(1.0);

        Press(Layer.closeButton);
        Assert.NotNull(Layer.confirmCloseButton);
        var watched = Layer.watched;
        // Longer than the whole countdown, so the reward would be earned here if the question did
        // not stop the clock.
        Run(6.0);
        Assert.Equal(watched, Layer.watched, 3);
        Assert.Equal(0, rewards);
        Press(Layer.keepWatchingButton);
        Assert.Null(Layer.confirmCloseButton);
        // Keep watching removed the question, so closing has to ask again before the confirm
        // button can be pressed.
        Press(Layer.closeButton);
        Press(Layer.confirmCloseButton);

        Assert.Null(Layer.fullScreen);
        Assert.Equal(0, rewards);
        Assert.Equal(1, closes);
        Assert.DoesNotContain("UserEarnedRewardedAd", _world.EventNames);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_go_up_over_the_first()
    {
        var errors = 0;
        _world.ads.reward.onErrorAd += () => errors++;
        _world.ads.preLoadAd();
        Run(1.0);
        // The two shows follow each other with no frame between them. The second is refused
        // through onErrorAd and its failure event, and the interstitial stays up.
        _world.ads.requestInterstitial.show();
        _world.ads.reward.show();
        Run(0.2);

        Assert.Equal(1, errors);
        Assert.Equal(AdFormat.Interstitial, Layer.fullScreen?.Format);
        Assert.Contains("event FailedShowRewardedAd UnitID=\"qb-house-rewarded-1\" ErrorCodeAd=0 ErrorMessageAd=\"Another full-screen ad is showing.\"", _world.Events);
    }

    [Fact]
    public void The_banner_stays_in_the_bottom_strip_a_press_opens_its_link_and_regaining_the_focus_is_the_return()
    {
        _world.ads.LoadBanner();
        Run(1.0);
        var banner = Assert.IsType<ButtonSound>(Layer.bannerButton);
        var (x, y, w, h) = banner.SceneObject.RectTransform.LocalRect;
        // LocalRect is relative to the banner's own transform, so its corner is carried into
        // canvas units before it is compared with the bottom edge at -640.
        var bottomLeft = Vector2.Transform(new Vector2(x, y), banner.SceneObject.RectTransform.LocalToCanvas());
        Assert.Equal(-640f, bottomLeft.Y, 2);
        Assert.Equal(BannerStrip.Height, h, 2);
        Assert.Equal(720f, w, 2);

        Press(banner);
        Assert.Equal([Layer.banner!.Creative.Link], _opened);
        // Leaving alone must not log the return; the event belongs to the focus coming back.
        _world.app.SetFocus(false);
        Run(0.1);
        Assert.DoesNotContain("ReturnedBannerAd", _world.EventNames);
        _world.app.SetFocus(true);
        Run(0.1);

        Assert.Equal(["LoadBannerAd", "SuccessLoadBannerAd", "ClickedBannerAd", "ReturnedBannerAd"], _world.EventNames.Where(n => n.Contains("Banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void Coming_back_to_the_window_shows_the_app_open_ad_and_Continue_closes_it_at_once()
    {
        var closes = 0;
        _world.ads.AppOpenAd.OnCloseAppOpenAd += () => closes++;
        _world.ads.AppOpenAd.init();
        Run(1.0);
        Assert.True(_world.ads.AppOpenAd.IsAdAvailable);

        _world.app.SetMinimized(true);
        _world.app.SetFocus(false);
        // The absence is only 0.1 s, so it is the minimising, not its length, that makes this a
        // return.
        Run(0.1);
        Assert.Null(Layer.fullScreen);
        _world.app.SetMinimized(false);
        _world.app.SetFocus(true);
        Run(0.1);
        Assert.Equal(AdFormat.AppOpen, Layer.fullScreen?.Format);
        // Present 0.1 s after the ad appears, unlike an interstitial's, which takes two seconds.
        Assert.NotNull(Layer.closeButton);
        Press(Layer.closeButton);

        Assert.Null(Layer.fullScreen);
        Assert.Equal(1, closes);
        // The second LoadAppOpenAd is the replacement requested after the first ad was used.
        Assert.Equal(["LoadAppOpenAd", "ShowAppOpenAd", "LoadAppOpenAd"], _world.EventNames.Where(n => n.Contains("AppOpen", StringComparison.Ordinal)));
    }

    [Fact]
    public void F3_shows_the_inspector_with_the_requests_and_what_each_controller_holds()
    {
        // Set before preloading, because the inspector lists the extras the request was made with.
        _world.app.Prefs.SetInt("npa", 1);
        _world.ads.preLoadAd();
        Run(1.0);
        Assert.False(Layer.inspectorVisible);

        _input.SimulateKey(Key.F3);
        Run(0.1);

        Assert.True(Layer.inspectorVisible);
        Assert.Contains("Interstitial qb-house-interstitial-1 extras=npa=1 filled", Layer.inspectorText);
        Assert.Contains("Rewarded qb-house-rewarded-1: loaded", Layer.inspectorText);
        _input.SimulateKey(Key.F3);
        Run(0.1);
        Assert.False(Layer.inspectorVisible);
    }

    /// <summary>
    /// The network is disposed first, since its clock reads the world's runtime.
    /// </summary>
    public void Dispose()
    {
        _network.Dispose();
        _world.Dispose();
    }
}
