namespace Quietbrook.Game.Analytics;

/// <summary>The counter names; each is both the counter's name and its user-property name.</summary>
public partial class AnalyticsParametr
{
    /// <summary>Levels started from the start window, and levels replayed after declining to continue.</summary>
    public const string TotalLevelSeen = "TotalLevelSeen";

    /// <summary>Failed levels continued after a rewarded advertisement.</summary>
    public const string TotalLevelSkip = "TotalLevelSkip";

    /// <summary>Levels won.</summary>
    public const string TotalLevelWon = "TotalLevelWon";

    /// <summary>Banners loaded.</summary>
    public const string TotalBannerAdsShown = "TotalBannerAdsShown";

    /// <summary>Interstitials opened. The property name is shorter than the constant's; reports rely on it.</summary>
    public const string TotalInterstitialAdsShown = "TotalInterAdsShown";

    /// <summary>Rewarded advertisements opened.</summary>
    public const string TotalRewardedAdsShown = "TotalRewardedAdsShown";
}
