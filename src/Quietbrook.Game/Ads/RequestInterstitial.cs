using System.Collections;
using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The interstitial controller: keeps one interstitial loaded and shows it when asked. Every SDK
/// callback is handed to the main thread; each ad that opens adds to "TotalInterAdsShown".
/// </summary>
public class RequestInterstitial
{
    /// <summary>The log line of a show that found nothing loaded.</summary>
    public const string NotLoadedLine = "RequestInterstitial isloaded false";

    private readonly AdsContext _ads = new();
    private IInterstitialAd? interstitial;

    /// <summary>Raised when a shown advertisement was closed.</summary>
    public event Action? onCloseAd;

    /// <summary>Raised when no advertisement could be shown.</summary>
    public event Action? onErrorAd;

    /// <summary>The unit identifier of the last load; empty while nothing was loaded.</summary>
    public string adUnitId = "";

    /// <summary>True once the last load's advertisement is ready to show.</summary>
    public bool isLoaded => interstitial?.IsLoaded() == true;

    /// <summary>True while a load object is held (loading, loaded or shown).</summary>
    public bool isHeld => interstitial != null;

    /// <summary>Starts a new load, replacing whatever is held; the request goes out at the end of the frame.</summary>
    public virtual void LoadAd()
    {
        adUnitId = AdUnitIds.Of(u => u.AdUnitInter);
        var sdk = _ads.sdk;
        if (sdk == null)
        {
            interstitial = null;
            AdsContext.WarnNoSdk("interstitial");
            return;
        }
        var ad = sdk.CreateInterstitial(adUnitId);
        interstitial = ad;
        ad.OnAdLoaded += () => _ads.Post(HandleOnAdLoaded);
        ad.OnAdFailedToLoad += e => _ads.Post(() => HandleOnAdFailedToLoad(e));
        ad.OnAdOpening += () => _ads.Post(HandleOnAdOpening);
        ad.OnAdClosed += () => _ads.Post(HandleOnAdClosed);
        ad.OnAdFailedToShow += e => _ads.Post(() => Interstitial_OnAdFailedToShow(e));
        _ads.Post(LoadRoutine(ad));
    }

    private IEnumerator LoadRoutine(IInterstitialAd ad)
    {
        yield return Wait.EndOfFrame;
        AnalyticsManager.LogEvent(AnalyticsEvents.LoadInterstitialAd, AnalyticsEvents.Ad(adUnitId));
        AdsContext.WarnIfNoUnit("interstitial", adUnitId);
        ad.LoadAd(AdRequestCreate());
    }

    /// <summary>An ad request by the game's rule.</summary>
    public AdRequest AdRequestCreate() => _ads.BuildRequest();

    /// <summary>Shows the loaded advertisement, or reports <see cref="onErrorAd"/> at once when none is loaded.</summary>
    public virtual void show()
    {
        if (isLoaded)
        {
            interstitial!.Show();
            return;
        }
        // The error comes first: the waiting window moves on whatever the logging does.
        onErrorAd?.Invoke();
        AnalyticsManager.LogEvent(AnalyticsEvents.IsloadedFalseInterstitialAd, AnalyticsEvents.Ad(adUnitId));
        Log.Info(NotLoadedLine);
    }

    /// <summary>The SDK loaded the advertisement.</summary>
    public void HandleOnAdLoaded() =>
        AnalyticsManager.LogEvent(AnalyticsEvents.SuccessLoadInterstitialAd, AnalyticsEvents.Ad(adUnitId));

    /// <summary>The load failed; nothing is retried and no listener hears of it until the next show.</summary>
    public void HandleOnAdFailedToLoad(AdError error) =>
        AnalyticsManager.LogEvent(AnalyticsEvents.FailedLoadInterstitialAd, AnalyticsEvents.AdError(adUnitId, error.Code, error.Message));

    /// <summary>The advertisement opened: counted before the event, so the event's user properties hold the new count.</summary>
    public void HandleOnAdOpening()
    {
        _ads.AddCounter(AdCounters.TotalInterAdsShown);
        AnalyticsManager.LogEvent(AnalyticsEvents.SuccessShowInterstitialAd, AnalyticsEvents.Ad(adUnitId));
    }

    /// <summary>Reports that the shown advertisement was closed, then starts the next load.</summary>
    public void HandleOnAdClosed()
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.ClosedInterstitialAd, AnalyticsEvents.Ad(adUnitId));
        onCloseAd?.Invoke();
        LoadAd();
    }

    /// <summary>The advertisement could not be shown: the waiting window moves on as when none was loaded.</summary>
    public void Interstitial_OnAdFailedToShow(AdError error)
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.FailedShowInterstitialAd, AnalyticsEvents.AdError(adUnitId, error.Code, error.Message));
        onErrorAd?.Invoke();
    }
}
