using System.Collections;
using System.Globalization;
using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The rewarded-video controller: keeps one rewarded ad loaded and shows it when asked. The reward
/// and the close are passed on in the order the SDK reports them; each ad that opens adds to
/// "TotalRewardedAdsShown", earned or not.
/// </summary>
public class RewardAdShow
{
    private readonly AdsContext _ads = new();
    private IRewardedAd? rewardedAd;

    /// <summary>The unit identifier of the last load; empty while nothing was loaded.</summary>
    public string adUnitId = "";

    /// <summary>Raised when the player has earned the reward.</summary>
    public event Action? onReward;

    /// <summary>Raised when a shown advertisement was closed.</summary>
    public event Action? onRewardClose;

    /// <summary>Raised when no advertisement could be shown.</summary>
    public event Action? onErrorAd;

    /// <summary>True once the last load's advertisement is ready to show.</summary>
    public bool isLoaded => rewardedAd?.IsLoaded() == true;

    /// <summary>True while a load object is held (loading, loaded or shown).</summary>
    public bool isHeld => rewardedAd != null;

    /// <summary>Starts a new load, replacing whatever is held; the request goes out at the end of the frame.</summary>
    public virtual void LoadAd()
    {
        adUnitId = AdUnitIds.Of(u => u.AdUnitReward);
        var sdk = _ads.sdk;
        if (sdk == null)
        {
            rewardedAd = null;
            AdsContext.WarnNoSdk("rewarded");
            return;
        }
        var ad = sdk.CreateRewarded(adUnitId);
        rewardedAd = ad;
        ad.OnAdLoaded += () => _ads.Post(HandleRewardedAdLoaded);
        ad.OnAdFailedToLoad += e => _ads.Post(() => HandleRewardedAdFailedToLoad(e));
        ad.OnAdOpening += () => _ads.Post(HandleRewardedAdOpening);
        ad.OnAdFailedToShow += e => _ads.Post(() => HandleRewardedAdFailedToShow(e));
        ad.OnUserEarnedReward += r => _ads.Post(() => HandleUserEarnedReward(r));
        ad.OnAdClosed += () => _ads.Post(HandleRewardedAdClosed);
        _ads.Post(LoadRoutine(ad));
    }

    private IEnumerator LoadRoutine(IRewardedAd ad)
    {
        yield return Wait.EndOfFrame;
        AnalyticsManager.LogEvent(AnalyticsEvents.LoadRewardedAd, AnalyticsEvents.Ad(adUnitId));
        AdsContext.WarnIfNoUnit("rewarded", adUnitId);
        ad.LoadAd(AdRequestCreate());
    }

    /// <summary>An ad request by the game's rule.</summary>
    public AdRequest AdRequestCreate() => _ads.BuildRequest();

    /// <summary>Shows the loaded advertisement, or reports <see cref="onErrorAd"/> at once when none is loaded.</summary>
    public virtual void show()
    {
        if (isLoaded)
        {
            rewardedAd!.Show();
            return;
        }
        AnalyticsManager.LogEvent(AnalyticsEvents.IsloadedFalseRewardedAd, AnalyticsEvents.Ad(adUnitId));
        onErrorAd?.Invoke();
    }

    /// <summary>The SDK loaded the advertisement.</summary>
    public void HandleRewardedAdLoaded() =>
        AnalyticsManager.LogEvent(AnalyticsEvents.SuccessLoadRewardedAd, AnalyticsEvents.Ad(adUnitId));

    /// <summary>The load failed; nothing is retried.</summary>
    public void HandleRewardedAdFailedToLoad(AdError error)
    {
        Log.Info("ErrorRewardADLoad" + error.Code.ToString(CultureInfo.InvariantCulture) + " " + error.Message);
        AnalyticsManager.LogEvent(AnalyticsEvents.FailedLoadRewardedAd, AnalyticsEvents.AdError(adUnitId, error.Code, error.Message));
    }

    /// <summary>The advertisement opened: counted before the event.</summary>
    public void HandleRewardedAdOpening()
    {
        _ads.AddCounter(AdCounters.TotalRewardedAdsShown);
        AnalyticsManager.LogEvent(AnalyticsEvents.SuccessShowRewardedAd, AnalyticsEvents.Ad(adUnitId));
    }

    /// <summary>The advertisement could not be shown: a waiting window is released.</summary>
    public void HandleRewardedAdFailedToShow(AdError error)
    {
        Log.Info("ErrorRewardADShow" + error.Code.ToString(CultureInfo.InvariantCulture) + " " + error.Message);
        AnalyticsManager.LogEvent(AnalyticsEvents.FailedShowRewardedAd, AnalyticsEvents.AdError(adUnitId, error.Code, error.Message));
        onErrorAd?.Invoke();
    }

    /// <summary>Reports the earned reward.</summary>
    public void HandleUserEarnedReward(Reward? reward = null)
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.UserEarnedRewardedAd, AnalyticsEvents.Ad(adUnitId));
        onReward?.Invoke();
    }

    /// <summary>Reports that the shown advertisement was closed, then starts the next load.</summary>
    public void HandleRewardedAdClosed()
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.ClosedRewardedAd, AnalyticsEvents.Ad(adUnitId));
        onRewardClose?.Invoke();
        LoadAd();
    }
}
