/*
 * Checks how the interstitial controller loads, shows, counts and reports errors, against an SDK
 * that answers only when told to. A test calls the controller, makes the scripted ad answer and
 * then steps the world, because answers arrive on a worker thread and take effect in a later
 * frame. Loaded gives the usual starting point, a filled ad the controller knows about. Assertions
 * read the world's events and counters and the ads kept by the SDK, the newest of which is last.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>The interstitial controller over a scripted SDK.</summary>
public sealed class InterstitialTests : IDisposable
{
    private const string Unit = "UnitID=\"qb-house-interstitial-1\"";
    private readonly AdsWorld _world = new();

    private RequestInterstitial Controller => _world.ads.requestInterstitial;

    /// <summary>
    /// The first step sends the request and the second lets the controller handle the fill. Without
    /// the second, the controller would not yet have dealt with the answer.
    /// </summary>
    private ScriptedAdsSdk.Interstitial Loaded()
    {
        Controller.LoadAd();
        _world.Step();
        var ad = _world.sdk.interstitials[^1];
        ad.Fill();
        _world.Step();
        return ad;
    }

    [Fact]
    public void The_request_goes_out_at_the_end_of_the_frame_and_a_fill_from_a_worker_thread_is_handled_on_the_main_thread()
    {
        // LoadAd makes the ad object at once but leaves the request until the frame is stepped, so
        // the object exists with an empty load list.
        Controller.LoadAd();
        var ad = Assert.Single(_world.sdk.interstitials);
        Assert.Empty(ad.loads);
        Assert.Empty(_world.Events);

        _world.Step();
        Assert.Single(ad.loads);
        Assert.Equal([$"event LoadInterstitialAd {Unit}"], _world.Events);

        ad.Fill();
        // Fill returns only after its worker thread has ended, yet nothing is logged before the
        // step: the controller puts the answer off until the main thread runs.
        Assert.DoesNotContain(_world.Events, e => e.Contains("SuccessLoad", StringComparison.Ordinal));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, _world.sdk.callbackThreads);
        _world.Step();
        Assert.Equal($"event SuccessLoadInterstitialAd {Unit}", _world.Events[^1]);
        Assert.True(Controller.isLoaded);
    }

    [Fact]
    public void After_a_failed_first_load_every_show_reports_its_error_inside_show_and_no_load_starts_again()
    {
        Controller.LoadAd();
        _world.Step();
        _world.sdk.interstitials[0].Fail(AdError.NoFill);
        _world.Step();
        Assert.Equal($"event FailedLoadInterstitialAd {Unit} ErrorCodeAd=3 ErrorMessageAd=\"No fill.\"", _world.Events[^1]);
        var errors = new List<int>();
        // Notes how many events were logged when the error was raised. If the first show brings
        // the list to 3, the two errors must have seen 2 and 3.
        Controller.onErrorAd += () => errors.Add(_world.Events.Count);
        using var log = Log.Capture();

        Controller.show();
        var afterFirst = _world.Events.Count;
        Controller.show();
        _world.Step(3);

        Assert.Equal([afterFirst - 1, afterFirst], errors); // raised before its event is logged
        Assert.Equal($"event IsloadedFalseInterstitialAd {Unit}", _world.Events[^1]);
        Assert.Equal(2, log.Lines.Count(l => l == RequestInterstitial.NotLoadedLine));
        Assert.Single(_world.sdk.interstitials);
    }

    [Fact]
    public void A_shown_and_closed_ad_is_counted_before_its_event_then_closed_then_the_next_load_starts()
    {
        var ad = Loaded();
        var trace = new List<string>();
        Controller.onCloseAd += () => trace.Add("onCloseAd after " + _world.EventNames[^1]);
        Controller.onErrorAd += () => trace.Add("onErrorAd");

        Controller.show();
        Assert.Equal(1, ad.shows);
        ad.Open();
        _world.Step();
        Assert.Equal(1, _world.Counter(AdCounters.TotalInterAdsShown));
        var shown = _world.analytics.calls.IndexOf($"event SuccessShowInterstitialAd {Unit}");
        // The counter property must be the call directly before the event, so that the event is
        // logged with the new total already set.
        Assert.Equal("property TotalInterAdsShown=1", _world.analytics.calls[shown - 1]);

        ad.Close();
        _world.Step();
        Assert.Equal(["onCloseAd after ClosedInterstitialAd"], trace);
        // The close creates the next ad object within the same step, but its request waits for
        // another one, so the close is still the last event.
        Assert.Equal(2, _world.sdk.interstitials.Count);
        Assert.Equal("ClosedInterstitialAd", _world.EventNames[^1]);
        _world.Step();
        Assert.Equal("LoadInterstitialAd", _world.EventNames[^1]);

        _world.sdk.interstitials[^1].Fill();
        _world.Step();
        Controller.show();
        _world.sdk.interstitials[^1].Open();
        _world.Step();
        Assert.Equal(2, _world.Counter(AdCounters.TotalInterAdsShown));
    }

    [Fact]
    public void LoadAd_while_one_is_loaded_drops_it_and_a_show_before_the_new_fill_finds_nothing()
    {
        var first = Loaded();
        Controller.LoadAd();
        var errors = 0;
        Controller.onErrorAd += () => errors++;

        // Nothing has been stepped or filled since the second LoadAd, so the first ad is let go
        // and the new one is not ready. The error comes inside show.
        Controller.show();

        Assert.Equal(0, first.shows);
        Assert.Equal(1, errors);
        Assert.Equal(2, _world.sdk.interstitials.Count);
    }

    [Fact]
    public void A_failed_show_logs_the_error_with_its_code_and_message_and_releases_the_waiting_window()
    {
        var ad = Loaded();
        var errors = 0;
        Controller.onErrorAd += () => errors++;
        Controller.show();
        ad.FailShow(AdError.InternalError);
        Assert.Equal(0, errors);
        _world.Step();

        Assert.Equal(1, errors);
        Assert.Equal($"event FailedShowInterstitialAd {Unit} ErrorCodeAd=0 ErrorMessageAd=\"Internal error.\"", _world.Events[^1]);
        // The total goes up when an ad opens, not when show is called, so a failed show leaves it
        // at 0.
        Assert.Equal(0, _world.Counter(AdCounters.TotalInterAdsShown));
    }

    public void Dispose() => _world.Dispose();
}
