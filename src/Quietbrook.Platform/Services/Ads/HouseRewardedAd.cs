namespace Quietbrook.Platform.Services.Ads;

/// <summary>A house rewarded ad: one load, at most one show; the reward comes when its countdown ends.</summary>
internal sealed class HouseRewardedAd(HouseAdNetwork network, string adUnitId)
    : HouseFullScreenAd(network, AdFormat.Rewarded, adUnitId), IRewardedAd
{
    /// <summary>What watching one grants.</summary>
    public static readonly Reward Granted = new("continue", 1);

    public event Action<Reward>? OnUserEarnedReward;

    protected override void Rewarded() => OnUserEarnedReward?.Invoke(Granted);
}
