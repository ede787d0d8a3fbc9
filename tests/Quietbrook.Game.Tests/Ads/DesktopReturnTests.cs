/*
 * Checks when coming back to the window brings up an app-open ad, with the house network running
 * on simulated time. The constructor wires links, network, UI and clock, then runs until the first
 * ad has loaded, so a test that sees no ad cannot blame a missing one. Away plays an absence and
 * the return from it, and CloseTheAd clears the screen and waits for the next ad. Tests then
 * compare Shown, the ad layer and the logged reason for a skip.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>
/// App-open ads on a desktop, headless over the house network: a return to the game (a restore, a
/// long absence) shows one, a focus change does not, nor a return from the game's own link, and
/// returns close together show one at most.
/// </summary>
public sealed class DesktopReturnTests : IDisposable
{
    /// <summary>
    /// A fixed origin for the cap's clock, so results do not depend on the machine's time.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly AdsWorld _world = new();
    private readonly HouseAdNetwork _network;
    private readonly List<string> _opened = new();
    /// <summary>
    /// Capture begins with the instance, before the constructor body runs, and lasts until Dispose.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();
    /// <summary>
    /// Moves only the clock the cap reads. Loads and countdowns follow the runtime's own time and
    /// are not affected.
    /// </summary>
    private TimeSpan _skew;

    public DesktopReturnTests()
    {
        // Links go out through the application host, as the game's own do.
        _world.app.UrlOpener = _opened.Add;
        // A pressed ad's link goes to the host's OpenURL and from there to UrlOpener, so it counts
        // as a link the game opened and also lands in _opened.
        _network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.5 }, HouseCreatives.All,
            () => _world.runtime.Time.UnscaledTimeAsDouble, _world.app.OpenURL);
        // Takes the place of the scripted SDK that AdsWorld set, before the app-open controller
        // makes its first request.
        _world.runtime.SetService<IAdsSdk>(_network);
        UiSystem.Install(_world.runtime);
        _network.Follow(_world.app);
        _world.Step();
        // The cap's clock follows the simulated one; a test may move it on by itself.
        _world.ads.AppOpenAd.utcNow = () => Start + TimeSpan.FromSeconds(_world.runtime.Time.UnscaledTimeAsDouble) + _skew;
        _world.ads.AppOpenAd.init();
        // One second covers the 0.5 s load time.
        Run(1.0);
        Assert.True(_world.ads.AppOpenAd.IsAdAvailable);
    }

    private AdLayer Layer => AdLayer.Of(_world.runtime)!;

    /// <summary>
    /// Counts shows from the events, so ads already closed are included.
    /// </summary>
    private int Shown => _world.EventNames.Count(n => n == "ShowAppOpenAd");

    private void Run(double seconds) => new HeadlessHost(_world.runtime).RunSeconds(seconds);

    /// <summary>
    /// Plays one absence: minimising comes before the loss of focus and restoring before its
    /// return. The closing 0.2 s lets the return be handled and an ad go up before the caller
    /// looks.
    /// </summary>
    private void Away(double seconds, bool minimised)
    {
        if (minimised)
        {
            _world.app.SetMinimized(true);
        }
        _world.app.SetFocus(false);
        Run(seconds);
        if (minimised)
        {
            _world.app.SetMinimized(false);
        }
        _world.app.SetFocus(true);
        Run(0.2);
    }

    /// <summary>
    /// Needs an app-open ad on screen. The 1.5 s after the press cover the closing and the 0.5 s
    /// load of the next ad, so a later return is not refused for want of one.
    /// </summary>
    private void CloseTheAd()
    {
        Assert.Equal(AdFormat.AppOpen, Layer.fullScreen?.Format);
        Assert.True(ScreenPresses.TryPress(Layer.closeButton));
        Run(1.5);
        Assert.Null(Layer.fullScreen);
        Assert.True(_world.ads.AppOpenAd.IsAdAvailable, "the next one has loaded");
    }

    [Fact]
    public void Focus_changes_alone_show_no_app_open_ad()
    {
        for (var i = 0; i < 10; i++)
        {
            Away(5, minimised: false);
            Assert.Null(Layer.fullScreen);
        }

        Assert.Equal(0, Shown);
        // One logged reason per absence shows that the rule refused the ad, not a missing one.
        // Each 5 s absence is well under the thirty that would count as a return.
        Assert.Equal(10, _log.Lines.Count(l => l.Contains("a focus change, not a return", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_restore_shows_one_a_second_restore_within_the_cap_does_not_and_one_after_it_does()
    {
        Away(2, minimised: true);
        Assert.Equal(1, Shown);
        CloseTheAd();

        Away(2, minimised: true);
        Assert.Null(Layer.fullScreen);
        Assert.Equal(1, Shown);
        Assert.Contains(_log.Lines, l => l.StartsWith("App-open ad skipped: one was shown", StringComparison.Ordinal));

        // The second return comes only seconds after the first ad and is capped. Shifting the
        // clock by the full cap, on top of the seconds already run, puts the third one past it.
        _skew = TimeSpan.FromMinutes(AdsAppOpen.ReturnCapMinutes);
        Away(2, minimised: true);
        Assert.Equal(2, Shown);
        Assert.Equal(AdFormat.AppOpen, Layer.fullScreen?.Format);
    }

    [Fact]
    public void After_a_restore_a_focus_change_is_only_a_focus_change_again()
    {
        Away(2, minimised: true);
        CloseTheAd();
        // With the cap out of the way, only a forgotten restore could bring up an ad at the 5 s
        // focus change.
        _skew = TimeSpan.FromMinutes(AdsAppOpen.ReturnCapMinutes);

        Away(5, minimised: false);

        Assert.Equal(1, Shown);
        Assert.Null(Layer.fullScreen);
    }

    [Fact]
    public void The_start_up_screens_ad_counts_for_the_cap()
    {
        _world.ads.AppOpenAd.ShowAppOpenAd();
        Run(0.2);
        CloseTheAd();

        Away(2, minimised: true);

        Assert.Equal(1, Shown);
        Assert.Null(Layer.fullScreen);
    }

    /// <summary>
    /// The refused return uses up its ad, so another must load, and it must not start the cap, or
    /// the second return would show nothing.
    /// </summary>
    [Fact]
    public void A_return_refused_while_a_rewarded_ad_is_up_does_not_stop_the_next_returns_ad()
    {
        _world.ads.preLoadAd();
        Run(1.5);
        _world.ads.reward.show();
        Run(0.2);
        Assert.Equal(AdFormat.Rewarded, Layer.fullScreen?.Format);

        Away(2, minimised: true);
        Assert.Contains("FailedPresentAppOpenAd", _world.EventNames);
        Assert.Equal(AdFormat.Rewarded, Layer.fullScreen?.Format);
        // Long enough for the rewarded countdown to end, so the close button closes the ad without
        // asking first.
        Run(5.5);
        Assert.True(ScreenPresses.TryPress(Layer.closeButton));
        Run(1.5);
        Assert.Null(Layer.fullScreen);
        Assert.True(_world.ads.AppOpenAd.IsAdAvailable, "a new one loaded after the refusal");

        Away(2, minimised: true);

        Assert.Equal(1, Shown);
        Assert.Equal(AdFormat.AppOpen, Layer.fullScreen?.Format);
    }

    [Fact]
    public void Minimised_while_already_away_still_counts_as_a_restore()
    {
        // The absence lasts 2 s in all, too short to count by its length, so the ad can only come
        // from the minimising.
        _world.app.SetFocus(false);
        Run(1);
        _world.app.SetMinimized(true);
        Run(1);
        _world.app.SetMinimized(false);
        _world.app.SetFocus(true);
        Run(0.2);

        Assert.Equal(1, Shown);
    }

    /// <summary>
    /// Rows on either side of the limit, by focus alone: 29 s shows nothing and 31 s shows one.
    /// </summary>
    [Theory]
    [InlineData(29, 0)]
    [InlineData(31, 1)]
    public void An_absence_of_thirty_seconds_or_more_is_a_return(double seconds, int shown)
    {
        Away(seconds, minimised: false);

        Assert.Equal(shown, Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_return_from_a_link_the_game_opened_shows_no_ad_but_the_banner_hears_of_it(bool minimised)
    {
        _world.ads.LoadBanner();
        Run(1.0);
        Assert.True(ScreenPresses.TryPress(Layer.bannerButton));
        Run(0.6);
        Assert.Single(_opened);

        // Sixty seconds would count as a return even without minimising, so only the opened link
        // can explain the missing ad in both rows.
        Away(60, minimised);

        Assert.Equal(0, Shown);
        Assert.Contains("ReturnedBannerAd", _world.EventNames);
        Assert.Contains(_log.Lines, l => l.Contains("at a link the game opened", StringComparison.Ordinal));

        // The next absence is the player's own again.
        Away(2, minimised: true);
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void A_link_opened_long_before_the_window_was_left_does_not_hide_the_return()
    {
        _world.ads.LoadBanner();
        Run(1.0);
        Assert.True(ScreenPresses.TryPress(Layer.bannerButton));
        // Waits two seconds beyond the time for which a link can explain an absence.
        Run(DesktopReturn.LinkSeconds + 2);

        Away(2, minimised: true);

        Assert.Equal(1, Shown);
    }

    /// <summary>
    /// The network goes before the world, whose clock and host it uses.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _network.Dispose();
        _world.Dispose();
    }
}
