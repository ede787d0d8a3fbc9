namespace Quietbrook.Game.Ads;

/// <summary>The rewarded-video controller.</summary>
public class RewardAdShow
{
    public string adUnitId = "";
    public event Action? onReward;
    public event Action? onErrorAd;
    public event Action? onRewardClose;

    public void LoadAd()
    {
    }

    public void show()
    {
        onErrorAd?.Invoke();
        _ = onReward;
        _ = onRewardClose;
    }
}
