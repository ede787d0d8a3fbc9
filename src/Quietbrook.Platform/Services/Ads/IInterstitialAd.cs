namespace Quietbrook.Platform.Services.Ads;

/// <summary>One interstitial: loaded once, shown at most once.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action<AdError>? OnAdFailedToShow;

    /// <summary>Starts the load; exactly one of loaded or failed to load follows.</summary>
    void LoadAd(AdRequest request);

    /// <summary>True from the loaded callback until it is shown.</summary>
    bool IsLoaded();

    /// <summary>Opening then closed, or failed to show.</summary>
    void Show();

    /// <summary>Releases it.</summary>
    void Destroy();
}
