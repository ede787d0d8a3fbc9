using Quietbrook.Game.Analytics;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The rewarded-video controller. Until an advertising network is wired in nothing is ever loaded,
/// so every <see cref="show"/> reports <see cref="onErrorAd"/> at once and the lose window tells the
/// player that advertisements are unavailable.
/// </summary>
public class RewardAdShow
{
    /// <summary>The unit identifier of the last load; empty while nothing was loaded.</summary>
    public string adUnitId = "";

    /// <summary>Raised when the player has earned the reward.</summary>
    public event Action? onReward;

    /// <summary>Raised when a shown advertisement was closed.</summary>
    public event Action? onRewardClose;

    /// <summary>Raised when no advertisement could be shown.</summary>
    public event Action? onErrorAd;

    /// <summary>True once an advertisement is ready to show; never, without a network.</summary>
    public bool isLoaded => false;

    /// <summary>Starts a new load: the unit is read from the configuration. Without a network there is nothing to load from.</summary>
    public virtual void LoadAd()
    {
        adUnitId = AdUnitIds.Of(u => u.AdUnitReward);
    }

    /// <summary>Shows the loaded advertisement, or reports <see cref="onErrorAd"/> at once when none is loaded.</summary>
    public virtual void show()
    {
        if (isLoaded)
        {
            return;
        }
        AnalyticsManager.LogEvent(AnalyticsEvents.IsloadedFalseRewardedAd, AnalyticsEvents.Ad(adUnitId));
        onErrorAd?.Invoke();
    }

    /// <summary>Reports the earned reward.</summary>
    protected void HandleUserEarnedReward()
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.UserEarnedRewardedAd, AnalyticsEvents.Ad(adUnitId));
        onReward?.Invoke();
    }

    /// <summary>Reports that the shown advertisement was closed, then starts the next load.</summary>
    protected void HandleRewardedAdClosed()
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.ClosedRewardedAd, AnalyticsEvents.Ad(adUnitId));
        onRewardClose?.Invoke();
        LoadAd();
    }
}
