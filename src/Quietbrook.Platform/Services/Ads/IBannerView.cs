namespace Quietbrook.Platform.Services.Ads;

/// <summary>A banner view.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;

    /// <summary>The player opened the banner's content.</summary>
    event Action? OnAdOpening;

    /// <summary>The player came back from it.</summary>
    event Action? OnAdClosed;

    /// <summary>Loads (or reloads) the view.</summary>
    void LoadAd(AdRequest request);

    /// <summary>The view disappears and is released.</summary>
    void Destroy();
}
