namespace Quietbrook.Game.Ads;

/// <summary>The interstitial controller.</summary>
public class RequestInterstitial
{
    public string adUnitId = "";
    public event Action? onCloseAd;
    public event Action? onErrorAd;

    public void LoadAd()
    {
    }

    public void show()
    {
        onErrorAd?.Invoke();
        _ = onCloseAd;
    }
}
