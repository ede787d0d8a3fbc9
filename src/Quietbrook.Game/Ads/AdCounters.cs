namespace Quietbrook.Game.Ads;

/// <summary>The player's counters the ad controllers raise.</summary>
public static class AdCounters
{
    public const string TotalInterAdsShown = "TotalInterAdsShown";
    public const string TotalRewardedAdsShown = "TotalRewardedAdsShown";
    public const string TotalBannerAdsShown = "TotalBannerAdsShown";
}
