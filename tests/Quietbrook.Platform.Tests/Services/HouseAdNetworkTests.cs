/*
 * Drives HouseAdNetwork with a clock the tests move by hand and a presenter that records what it
 * is given. A test builds the network, requests loads or shows, then calls Advance, which moves
 * the time and ticks the network so that due callbacks run. Those callbacks come on the network's
 * worker thread, yet the tests read their lists straight after Advance, so they count on a tick's
 * callbacks having finished when Tick returns. To play the user, tests call Close, EarnReward or
 * Click on the recorded presentations.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Platform.Tests.Services;

/// <summary>The house ad network on a clock the test moves.</summary>
public sealed class HouseAdNetworkTests : IDisposable
{
    private static readonly AdTexture Image = new("textures/ads/a.png", 480, 251);
    /// <summary>
    /// The focus test expects its first banner to open the address of creative a, so changing this
    /// list can break it.
    /// </summary>
    private static readonly AdCreative[] Creatives =
    [
        new("a", "A", "Headline A", "Body A", "Open A", "https://a.example/", Image, null),
        new("b", "B", "Headline B", "Body B", "Open B", "https://b.example/", Image, null),
    ];

    /// <summary>
    /// Time in seconds. The network reads it through a lambda that captures the field, so each
    /// change is seen at once.
    /// </summary>
    private double _now;
    /// <summary>
    /// Kept so that Advance can tick it and Dispose can stop it; stays null in a test that builds
    /// its own network.
    /// </summary>
    private HouseAdNetwork? _network;
    private readonly Recorder _presenter = new();

    private HouseAdNetwork Network(HouseAdOptions options)
    {
        _network = new HouseAdNetwork(options, Creatives, () => _now) { Presenter = _presenter };
        return _network;
    }

    /// <summary>
    /// Needs a network in `_network` first. Advance(0) leaves the time alone and just ticks, which
    /// delivers what a show, close or focus change has queued.
    /// </summary>
    private void Advance(double seconds)
    {
        _now += seconds;
        _network!.Tick();
    }

    private static AdRequest Plain => new AdRequest.Builder().Build();

    private sealed class Recorder : IAdPresenter
    {
        /// <summary>
        /// Grows with each full-screen presentation and is not trimmed on close, so it is a
        /// history, whereas `banners` holds those currently up.
        /// </summary>
        public readonly List<FullScreenPresentation> shown = new();
        public readonly List<BannerPresentation> banners = new();

        public void Present(FullScreenPresentation presentation) => shown.Add(presentation);

        public void ShowBanner(BannerPresentation banner) => banners.Add(banner);

        public void RemoveBanner(BannerPresentation banner) => banners.Remove(banner);
    }

    /// <summary>
    /// A code of -1 stands for a fill; other values are the expected error code. The last row shows
    /// that an empty unit is refused with 1 even in Fill mode.
    /// </summary>
    [Theory]
    [InlineData(HouseFillMode.Fill, "unit-1", -1)]
    [InlineData(HouseFillMode.NoFill, "unit-1", 3)]
    [InlineData(HouseFillMode.Error, "unit-1", 2)]
    [InlineData(HouseFillMode.Fill, "", 1)]
    public void A_load_answers_after_its_latency_on_a_worker_thread_with_a_fill_or_an_error(HouseFillMode mode, string unit, int code)
    {
        var network = Network(new HouseAdOptions { Mode = mode, LatencySeconds = 0.8 });
        var answers = new List<(string what, int thread)>();
        var ad = network.CreateInterstitial(unit);
        ad.OnAdLoaded += () => answers.Add(("loaded", Environment.CurrentManagedThreadId));
        ad.OnAdFailedToLoad += e => answers.Add(("error " + e.Code, Environment.CurrentManagedThreadId));
        ad.LoadAd(Plain);

        Advance(0.05);
        if (code == 1)
        {
            Advance(0.06); // an invalid request is refused at once, whatever the latency
        }
        else
        {
            // Brings the time to 0.75 s, just short of the 0.8 s latency, so nothing may have
            // answered; the next step reaches 0.85 s.
            Advance(0.7);
            Assert.Empty(answers);
            Advance(0.1);
        }

        var (what, thread) = Assert.Single(answers);
        Assert.Equal(code < 0 ? "loaded" : "error " + code, what);
        // The callback must not run on the test's thread; callers therefore have to hand results
        // over to their own thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(network.CallbackThreadId, thread);
        Assert.Equal(code < 0, ad.IsLoaded());
    }

    [Fact]
    public void Initialise_answers_once_after_its_delay_on_the_worker()
    {
        var network = Network(new HouseAdOptions { InitDelaySeconds = 0.3 });
        var answers = new List<int>();
        network.Initialize(_ => answers.Add(Environment.CurrentManagedThreadId));
        // The ticks fall at 0.2, 0.4 and 5.4 s around a delay of 0.3 s: nothing, one answer, then
        // no repeat.
        Advance(0.2);
        Assert.Empty(answers);
        Advance(0.2);
        Advance(5);
        Assert.Equal([network.CallbackThreadId], answers);
    }

    [Fact]
    public void A_show_fails_when_nothing_is_loaded_when_already_shown_and_while_another_full_screen_ad_is_up()
    {
        var network = Network(new HouseAdOptions { LatencySeconds = 0.1 });
        var errors = new List<string>();
        var first = network.CreateInterstitial("i");
        var second = network.CreateRewarded("r");
        first.OnAdFailedToShow += e => errors.Add("first: " + e.Message);
        second.OnAdFailedToShow += e => errors.Add("second: " + e.Message);
        // Shown before its load is even requested, which gives the first error, "not ready".
        second.Show();
        first.LoadAd(Plain);
        second.LoadAd(Plain);
        Advance(0.2);

        first.Show();
        // This ad is loaded by now, so the refusal comes from the first one still being up.
        second.Show();
        Advance(0);
        // Frees the screen, so the next failure of `first` can be put down to its having been used
        // already.
        _presenter.shown[0].Close();
        Advance(0);
        first.Show();
        Advance(0);

        Assert.Equal(["second: The ad is not ready to be shown.", "second: Another full-screen ad is showing.", "first: The ad has already been shown."], errors);
        // The three refused shows reached neither the presenter nor the count.
        Assert.Single(_presenter.shown);
        Assert.Equal(1, network.FullScreenShown);
    }

    /// <summary>
    /// Unwatched ads yield no reward whatever the order. For watched ones the option decides
    /// whether the reward precedes the close or is held back until after it.
    /// </summary>
    [Theory]
    [InlineData(RewardOrder.RewardFirst, true, "opening reward closed")]
    [InlineData(RewardOrder.CloseFirst, true, "opening closed reward")]
    [InlineData(RewardOrder.RewardFirst, false, "opening closed")]
    [InlineData(RewardOrder.EarlyClose, false, "opening closed")]
    public void A_rewarded_ad_reports_reward_and_close_in_the_order_asked_for(RewardOrder order, bool watched, string expected)
    {
        var network = Network(new HouseAdOptions { LatencySeconds = 0.1, RewardOrder = order });
        var trace = new List<string>();
        var ad = network.CreateRewarded("r");
        ad.OnAdOpening += () => trace.Add("opening");
        ad.OnUserEarnedReward += _ => trace.Add("reward");
        ad.OnAdClosed += () => trace.Add("closed");
        ad.LoadAd(Plain);
        Advance(0.2);
        ad.Show();
        Advance(0);
        var shown = _presenter.shown[0];
        Assert.Equal(5.0, shown.RewardSeconds);

        if (watched)
        {
            // With CloseFirst this tick must not report the reward yet; the expected trace has it
            // after "closed".
            shown.EarnReward();
            Advance(0);
        }
        shown.Close();
        Advance(0);
        shown.EarnReward(); // too late: nothing more
        Advance(0);

        Assert.Equal(expected.Split(' '), trace);
        Assert.Null(network.FullScreen);
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_errors_latencies_and_creatives()
    {
        string Run(int seed)
        {
            // Each run restarts at zero with its own network, so the seed is the sole difference
            // between runs.
            _now = 0;
            using var network = new HouseAdNetwork(new HouseAdOptions { Mode = HouseFillMode.Random, Seed = seed }, Creatives, () => _now);
            for (var i = 0; i < 12; i++)
            {
                network.CreateNativeLoader("n" + i).LoadAd(Plain);
            }
            // Jumps far enough to pass the random latencies in one tick, so the records compared
            // below hold their outcomes.
            _now = 10;
            network.Tick();
            return string.Join("|", network.Records.Select(r => r.ToString()));
        }

        var seven = Run(7);
        Assert.Equal(seven, Run(7));
        Assert.NotEqual(seven, Run(8));
        // Seed 7 has to produce both outcomes within twelve requests; otherwise equal runs would
        // say little about the choice between them.
        Assert.Contains("filled", seven);
        Assert.Contains("error", seven);
    }

    [Fact]
    public void Every_request_is_logged_once_with_its_format_unit_and_extras_and_the_latest_are_kept()
    {
        var network = Network(new HouseAdOptions { LatencySeconds = 0.25 });
        using var log = Log.Capture();
        network.CreateBanner("b-1", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(new AdRequest.Builder().AddExtra("npa", "1").Build());
        // With the banner this makes KeptRecords + 4 requests, four more than are retained. The
        // log and RequestCount cover them all, while Records stops at the limit.
        for (var i = 0; i < HouseAdNetwork.KeptRecords + 3; i++)
        {
            network.CreateRewarded("r").LoadAd(Plain);
        }
        Advance(1);

        Assert.Single(log.Lines, "Ad request #1: banner unit \"b-1\" extras npa=1");
        Assert.Equal(HouseAdNetwork.KeptRecords + 4, log.Lines.Count(l => l.StartsWith("Ad request #", StringComparison.Ordinal)));
        Assert.Equal(HouseAdNetwork.KeptRecords, network.Records.Count);
        Assert.Equal(HouseAdNetwork.KeptRecords + 4, network.RequestCount);
        // The tick comes at 1 s, but the recorded latency is the configured 0.25 s, compared to
        // six decimal places.
        Assert.All(network.Records, r => Assert.Equal(0.25, r.Latency!.Value, 6));
        Assert.Single(_presenter.banners);
    }

    [Fact]
    public void The_window_losing_and_regaining_the_focus_is_background_then_foreground_and_a_pressed_banner_returns()
    {
        var opened = new List<string>();
        // Built directly because it needs the fourth argument, which collects pressed addresses in
        // a list.
        _network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.1 }, Creatives, () => _now, opened.Add) { Presenter = _presenter };
        var states = new List<AppState>();
        _network.AppState.AppStateChanged += states.Add;
        var view = _network.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        var banner = new List<string>();
        view.OnAdOpening += () => banner.Add("opening");
        view.OnAdClosed += () => banner.Add("closed");
        view.LoadAd(Plain);
        Advance(0.2);

        _presenter.banners[0].Click();
        _network.SetFocus(false);
        Advance(0);
        // Leaving the window does not close the pressed banner; that waits for the focus to
        // return.
        Assert.Equal(["opening"], banner);
        _network.SetFocus(true);
        // Three focus changes happen before the next tick. Each must be reported in order and not
        // merged into the final state, while the banner closes once although the focus returns
        // twice.
        _network.SetFocus(false);
        _network.SetFocus(true);
        Advance(0);

        Assert.Equal([AppState.Background, AppState.Foreground, AppState.Background, AppState.Foreground], states);
        Assert.Equal(["opening", "closed"], banner);
        Assert.Equal(["https://a.example/"], opened);
        view.Destroy();
        // Checked without a tick in between: Destroy takes the banner down within the call.
        Assert.Empty(_presenter.banners);
    }

    public void Dispose() => _network?.Dispose();
}
