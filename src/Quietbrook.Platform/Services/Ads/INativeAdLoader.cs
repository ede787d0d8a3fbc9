namespace Quietbrook.Platform.Services.Ads;

/// <summary>Loads one native ad per <see cref="LoadAd"/>.</summary>
public interface INativeAdLoader
{
    event Action<INativeAd>? OnNativeAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;

    /// <summary>One of the two callbacks follows, once.</summary>
    void LoadAd(AdRequest request);
}
