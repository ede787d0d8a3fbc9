using System.Globalization;
using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Ads;

/// <summary>The banner controller: one banner at the bottom of the screen for the rest of the run once asked for.</summary>
public class BannerAd
{
    private readonly AdsContext _ads = new();
    private IBannerView? bannerView;

    /// <summary>The unit identifier of the banner.</summary>
    public string adUnitId = "";

    /// <summary>True while a banner view is held.</summary>
    public bool hasView => bannerView != null;

    /// <summary>Requests the one banner of the run.</summary>
    public void loadBanner() => RequestBanner();

    /// <summary>Creates and loads the banner, once; the load goes out at once.</summary>
    public void RequestBanner()
    {
        if (bannerView != null)
        {
            return;
        }
        adUnitId = AdUnitIds.Of(u => u.AdUnitBanner);
        var sdk = _ads.sdk;
        if (sdk == null)
        {
            AdsContext.WarnNoSdk("banner");
            return;
        }
        var view = sdk.CreateBanner(adUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView = view;
        view.OnAdLoaded += () => _ads.Post(HandleOnAdLoaded);
        view.OnAdFailedToLoad += e => _ads.Post(() => HandleOnAdFailedToLoad(e));
        view.OnAdOpening += () => _ads.Post(HandleOnAdOpened);
        view.OnAdClosed += () => _ads.Post(HandleOnAdClosed);
        Log.Info(adUnitId);
        AnalyticsManager.LogEvent(AnalyticsEvents.LoadBannerAd, AnalyticsEvents.Ad(adUnitId));
        AdsContext.WarnIfNoUnit("banner", adUnitId);
        view.LoadAd(AdRequestCreate());
    }

    /// <summary>An ad request by the game's rule.</summary>
    public AdRequest AdRequestCreate() => _ads.BuildRequest();

    /// <summary>Destroys the banner view, if there is one, and forgets it.</summary>
    public void Remove()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    /// <summary>The view loaded: counted (each load, not each request), then logged.</summary>
    public void HandleOnAdLoaded()
    {
        _ads.AddCounter(AdCounters.TotalBannerAdsShown);
        AnalyticsManager.LogEvent(AnalyticsEvents.SuccessLoadBannerAd, AnalyticsEvents.Ad(adUnitId));
    }

    /// <summary>The view failed to load; it is kept and not loaded again.</summary>
    public void HandleOnAdFailedToLoad(AdError error)
    {
        Log.Info("BannerFailedLoad: " + error.Code.ToString(CultureInfo.InvariantCulture) + " " + error.Message);
        AnalyticsManager.LogEvent(AnalyticsEvents.FailedLoadBannerAd, AnalyticsEvents.AdError(adUnitId, error.Code, error.Message));
    }

    /// <summary>The player opened the banner's content.</summary>
    public void HandleOnAdOpened() =>
        AnalyticsManager.LogEvent(AnalyticsEvents.ClickedBannerAd, AnalyticsEvents.Ad(adUnitId));

    /// <summary>The player came back from it.</summary>
    public void HandleOnAdClosed() =>
        AnalyticsManager.LogEvent(AnalyticsEvents.ReturnedBannerAd, AnalyticsEvents.Ad(adUnitId));
}
