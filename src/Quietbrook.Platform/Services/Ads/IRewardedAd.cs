namespace Quietbrook.Platform.Services.Ads;

/// <summary>One rewarded ad: loaded once, shown at most once.</summary>
public interface IRewardedAd
{
    event Action? OnAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<AdError>? OnAdFailedToShow;
    event Action<Reward>? OnUserEarnedReward;
    event Action? OnAdClosed;

    /// <summary>Starts the load; exactly one of loaded or failed to load follows.</summary>
    void LoadAd(AdRequest request);

    /// <summary>True from the loaded callback until it is shown.</summary>
    bool IsLoaded();

    /// <summary>Opening, then the reward and the close in either order (or the close alone); or failed to show.</summary>
    void Show();

    /// <summary>Releases it.</summary>
    void Destroy();
}
