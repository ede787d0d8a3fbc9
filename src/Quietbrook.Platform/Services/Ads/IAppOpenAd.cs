namespace Quietbrook.Platform.Services.Ads;

/// <summary>A loaded app-open ad.</summary>
public interface IAppOpenAd
{
    event Action? OnAdDidDismissFullScreenContent;
    event Action<AdError>? OnAdFailedToPresentFullScreenContent;
    event Action? OnAdDidPresentFullScreenContent;
    event Action? OnAdDidRecordImpression;

    /// <summary>Presented (and an impression recorded), then dismissed; or failed to present.</summary>
    void Show();

    /// <summary>Releases it.</summary>
    void Destroy();
}
