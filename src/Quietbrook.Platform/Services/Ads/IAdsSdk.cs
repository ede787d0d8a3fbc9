namespace Quietbrook.Platform.Services.Ads;

/// <summary>
/// The advertising SDK the game's controllers talk to. Every callback may come on any thread; the
/// caller hands it to the main-thread dispatcher. Another network can stand in for the house one
/// without the controllers changing.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called once when it is ready.</summary>
    void Initialize(Action<AdInitStatus> onComplete);

    /// <summary>A new interstitial for a unit; load it with <see cref="IInterstitialAd.LoadAd"/>.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A new rewarded ad for a unit.</summary>
    IRewardedAd CreateRewarded(string adUnitId);

    /// <summary>Loads an app-open ad; the callback gets the ad or an error, once.</summary>
    void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    /// <summary>A banner view for a unit, at a position; it shows itself once loaded.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A native ad loader for a unit (native format only).</summary>
    INativeAdLoader CreateNativeLoader(string adUnitId);

    /// <summary>Reports the application going to the background and coming back.</summary>
    IAppStateNotifier AppState { get; }
}
