/*
 * Drives the banner and native controllers through the ad manager, with every SDK answer given by
 * hand. A test asks for an ad, finds the view or loader that made in the scripted SDK's lists, and
 * answers it with Fill, Fail, Open or Close. Those answers run on a worker thread by default, so a
 * Step must follow before the game's reaction is checked. The results are read from the recorded
 * analytics calls, the player's counters and the captured log.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>The banner and native controllers over a scripted SDK.</summary>
public sealed class BannerNativeTests : IDisposable
{
    /// <summary>
    /// The quotes belong to the expected text: the recording client writes string parameters
    /// quoted, so the tests compare whole event lines.
    /// </summary>
    private const string BannerUnit = "UnitID=\"qb-house-banner-1\"";
    private const string NativeUnit = "UnitID=\"qb-house-native-1\"";
    private readonly AdsWorld _world = new();

    /// <summary>
    /// There is no Step in this test, so the view, its load and its event must all come from within
    /// the LoadBanner call. The second call has to find the first view and leave it alone.
    /// </summary>
    [Fact]
    public void Asking_for_the_banner_twice_makes_one_bottom_view_loaded_at_once_with_one_LoadBannerAd()
    {
        using var log = Log.Capture();
        _world.ads.LoadBanner();
        _world.ads.LoadBanner();

        var view = Assert.Single(_world.sdk.banners);
        Assert.Equal(AdPosition.Bottom, view.position);
        Assert.Single(view.loads); // not deferred to the end of the frame
        Assert.Equal([$"event LoadBannerAd {BannerUnit}"], _world.Events);
        Assert.Contains("qb-house-banner-1", log.Lines);
    }

    [Fact]
    public void Each_load_of_the_view_is_counted_before_its_event_and_a_press_and_the_return_are_logged()
    {
        _world.ads.LoadBanner();
        var view = _world.sdk.banners[0];
        view.Fill();
        _world.Step();
        // The counter property must sit directly before the event. If the event is missing,
        // IndexOf gives -1 and the index below becomes -2, which throws, so the test still fails.
        var loaded = _world.analytics.calls.IndexOf($"event SuccessLoadBannerAd {BannerUnit}");
        Assert.Equal("property TotalBannerAdsShown=1", _world.analytics.calls[loaded - 1]);
        // A second fill of the same view with no new request: the counter goes from 1 to 2 and
        // SuccessLoadBannerAd repeats, while LoadBannerAd stays at one.
        view.Fill();
        view.Open();
        view.Close();
        // One step hands over the three waiting answers in the order they were raised, which the
        // event list below relies on.
        _world.Step();

        Assert.Equal(2, _world.Counter(AdCounters.TotalBannerAdsShown));
        Assert.Equal(["LoadBannerAd", "SuccessLoadBannerAd", "SuccessLoadBannerAd", "ClickedBannerAd", "ReturnedBannerAd"], _world.EventNames);
    }

    [Fact]
    public void A_failed_banner_is_logged_kept_and_not_loaded_again()
    {
        using var log = Log.Capture();
        _world.ads.LoadBanner();
        _world.sdk.banners[0].Fail(AdError.NoFill);
        // Two frames leave room for an automatic retry, and the LoadBanner after them asks
        // explicitly. The single recorded load below rules out both.
        _world.Step(2);
        _world.ads.LoadBanner();

        Assert.Contains("BannerFailedLoad: 3 No fill.", log.Lines);
        Assert.Equal($"event FailedLoadBannerAd {BannerUnit} ErrorCodeAd=3 ErrorMessageAd=\"No fill.\"", _world.Events[^1]);
        Assert.Single(_world.sdk.banners[0].loads);
        Assert.Equal(0, _world.Counter(AdCounters.TotalBannerAdsShown));
    }

    [Fact]
    public void RemoveBanner_destroys_the_view_and_a_later_request_makes_a_new_one()
    {
        _world.ads.LoadBanner();
        _world.ads.RemoveBanner();
        _world.ads.LoadBanner();

        // The SDK's list keeps destroyed views, so index 0 is still the removed one and the count
        // of 2 includes it.
        Assert.True(_world.sdk.banners[0].destroyed);
        Assert.Equal(2, _world.sdk.banners.Count);
    }

    /// <summary>
    /// Both loads start before either is answered, so neither can reuse the other's ad. A failure
    /// raises the event too, with null, hence two raises in each row; it does not clear an ad
    /// already kept, so "fill fail" leaves "first".
    /// </summary>
    [Theory]
    [InlineData("fill fill", "second", 2)]
    [InlineData("fill fail", "first", 2)]
    [InlineData("fail fill", "second", 2)]
    public void Two_racing_native_loads_each_raise_OnLoadedNativeAd_and_the_last_delivered_ad_is_kept(string answers, string kept, int raisedCount)
    {
        var raised = new List<INativeAd?>();
        _world.ads.AdNative.OnLoadedNativeAd += raised.Add;
        _world.ads.LoadNativeAd();
        _world.ads.LoadNativeAd();
        // Native requests wait for the end of the frame; this step sends both out.
        _world.Step();
        var loaders = _world.sdk.nativeLoaders;
        Assert.Equal(2, loaders.Count);
        var names = new[] { "first", "second" };
        var order = answers.Split(' ');
        for (var i = 0; i < 2; i++)
        {
            if (order[i] == "fill")
            {
                loaders[i].Fill(names[i]);
            }
            else
            {
                loaders[i].Fail(AdError.NoFill);
            }
            // A step after each answer delivers them one at a time, in the order given by the row.
            _world.Step();
        }

        Assert.Equal(raisedCount, raised.Count);
        Assert.Equal(kept, _world.ads.GetNativeAd()?.GetHeadlineText());
        Assert.Equal(2, loaders.Count); // one is held, so no load starts
        Assert.True(_world.ads.AdNative.isNativeAdLoad);
    }

    [Fact]
    public void A_failed_native_load_raises_none_and_every_later_GetNativeAd_starts_a_load_and_returns_none()
    {
        var raised = new List<INativeAd?>();
        _world.ads.AdNative.OnLoadedNativeAd += raised.Add;
        using var log = Log.Capture();
        _world.ads.LoadNativeAd();
        _world.Step();
        _world.sdk.nativeLoaders[0].Fail(AdError.NoFill);
        _world.Step();

        // Listeners hear of the failure through the same event, once, with null in place of an ad.
        Assert.Equal([null], raised);
        Assert.Contains("Ad Loader fail event received with message: No fill.", log.Lines);
        Assert.Equal($"event FailedLoadNativeAd {NativeUnit} ErrorCodeAd=3 ErrorMessageAd=\"No fill.\"", _world.Events[^1]);
        Assert.False(_world.ads.AdNative.isNativeAdLoad);
        Assert.Null(_world.ads.GetNativeAd());
        Assert.Null(_world.ads.GetNativeAd()); // also while that load is under way
        // One loader comes from LoadNativeAd and one from each GetNativeAd. No Step lies between
        // those calls and this count, so a loader is made within the call.
        Assert.Equal(3, _world.sdk.nativeLoaders.Count);
    }

    [Fact]
    public void A_loaded_native_ad_is_handed_out_as_often_as_asked_with_its_texts_textures_and_views()
    {
        _world.ads.LoadNativeAd();
        _world.Step();
        _world.sdk.nativeLoaders[0].Fill();
        _world.Step();
        Assert.Equal(["LoadNativeAd", "SuccessLoadNativeAd"], _world.EventNames);

        var ad = _world.ads.GetNativeAd();
        Assert.Same(ad, _world.ads.GetNativeAd());
        Assert.Single(_world.sdk.nativeLoaders);
        Assert.NotNull(ad);
        Assert.Equal("Install", ad.GetCallToActionText());
        // The cast keeps the division from being done in integers, where 1200 / 627 would be 1 and
        // not about 1.914.
        Assert.Equal(1200 / 627.0, ad.GetImageTextures()[0].Width / (double)ad.GetImageTextures()[0].Height, 3);
        Assert.NotNull(ad.GetAdChoicesLogoTexture());
    }

    [Fact]
    public void A_new_native_load_drops_the_ad_already_handed_out_so_the_next_exit_window_gets_the_new_one()
    {
        _world.ads.LoadNativeAd();
        _world.Step();
        _world.sdk.nativeLoaders[0].Fill("first");
        _world.Step();
        Assert.Equal("first", _world.ads.GetNativeAd()?.GetHeadlineText());

        // The exit window closed, having shown it: the game starts the next load.
        _world.ads.AdNative.LoadAd();

        // Checked before the Step: the held ad is dropped by the LoadAd call itself, not when its
        // successor arrives, so in between there is none to hand out.
        Assert.False(_world.ads.AdNative.isNativeAdLoad);
        Assert.Null(_world.ads.AdNative.nativeAd);
        _world.Step();
        _world.sdk.nativeLoaders[1].Fill("second");
        _world.Step();
        Assert.Equal("second", _world.ads.GetNativeAd()?.GetHeadlineText());
        Assert.Equal(2, _world.sdk.nativeLoaders.Count);
    }

    public void Dispose() => _world.Dispose();
}
