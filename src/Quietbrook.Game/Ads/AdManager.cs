using Quietbrook.Game.Core;

namespace Quietbrook.Game.Ads;

/// <summary>The advertising module.</summary>
public sealed class AdManager : Imodule
{
    /// <summary>Interstitial controller.</summary>
    public RequestInterstitial requestInterstitial = new();

    /// <summary>Rewarded-video controller.</summary>
    public RewardAdShow reward = new();

    /// <summary>Requests the banner.</summary>
    public void LoadBanner()
    {
    }

    /// <summary>Starts loading the interstitial and rewarded advertisements.</summary>
    public void preLoadAd()
    {
        requestInterstitial.LoadAd();
        reward.LoadAd();
    }

    public event Action? OnInit;

    public void init() => OnInit?.Invoke();

    /// <summary>Fetches the advertising identifier when it is still empty.</summary>
    public void checkADID()
    {
    }
}
