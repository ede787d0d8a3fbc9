using System.Collections;
using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The native-advertisement controller: keeps one native ad (headline, call to action, images,
/// choices logo) ready for the exit window, which lays it out itself.
/// </summary>
public class AdsNative
{
    private readonly AdsContext _ads = new();
    private string _adUnitId = "";
    private INativeAdLoader? _adLoader;
    private INativeAd? _nativeAd;
    private bool _isNativeAdLoad;

    /// <summary>Raised when a load has ended: the advertisement on success, none on failure.</summary>
    public event Action<INativeAd?>? OnLoadedNativeAd;

    /// <summary>The unit identifier of the last load.</summary>
    public string adUnitId => _adUnitId;

    /// <summary>True while a loaded advertisement is held.</summary>
    public bool isNativeAdLoad => _isNativeAdLoad;

    /// <summary>The held advertisement, or none.</summary>
    public INativeAd? nativeAd => _nativeAd;

    /// <summary>Drops what is held and starts a new load with a new loader; the request goes out at the end of the frame.</summary>
    public void LoadAd()
    {
        _nativeAd = null;
        _isNativeAdLoad = false;
        _adUnitId = AdUnitIds.Of(u => u.AdUnitNative);
        var sdk = _ads.sdk;
        if (sdk == null)
        {
            _adLoader = null;
            AdsContext.WarnNoSdk("native");
            return;
        }
        var loader = sdk.CreateNativeLoader(_adUnitId);
        _adLoader = loader;
        loader.OnNativeAdLoaded += ad => _ads.Post(() => HandleNativeAdLoaded(ad));
        loader.OnAdFailedToLoad += e => _ads.Post(() => HandleNativeAdFailedToLoad(e));
        _ads.Post(LoadRoutine(loader));
    }

    private IEnumerator LoadRoutine(INativeAdLoader loader)
    {
        yield return Wait.EndOfFrame;
        AnalyticsManager.LogEvent(AnalyticsEvents.LoadNativeAd, AnalyticsEvents.Ad(_adUnitId));
        AdsContext.WarnIfNoUnit("native", _adUnitId);
        loader.LoadAd(CreateAdRequest());
    }

    /// <summary>An ad request by the game's rule.</summary>
    public AdRequest CreateAdRequest() => _ads.BuildRequest();

    /// <summary>Starts a load when none is held, and returns the held advertisement (none while a load is under way).</summary>
    public INativeAd? ShowAd()
    {
        if (!_isNativeAdLoad)
        {
            LoadAd();
        }
        return _nativeAd;
    }

    /// <summary>A load delivered its advertisement: held, and handed to the listeners.</summary>
    public void HandleNativeAdLoaded(INativeAd ad)
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.SuccessLoadNativeAd, AnalyticsEvents.Ad(_adUnitId));
        _isNativeAdLoad = true;
        _nativeAd = ad;
        OnLoadedNativeAd?.Invoke(ad);
    }

    /// <summary>A load failed: listeners hear none; what is held (from a later load) stays.</summary>
    public void HandleNativeAdFailedToLoad(AdError error)
    {
        Log.Info("Ad Loader fail event received with message: " + error.Message);
        AnalyticsManager.LogEvent(AnalyticsEvents.FailedLoadNativeAd, AnalyticsEvents.AdError(_adUnitId, error.Code, error.Message));
        OnLoadedNativeAd?.Invoke(null);
    }
}
