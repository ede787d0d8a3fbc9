namespace Quietbrook.Platform.Services.Ads;

/// <summary>A house interstitial: one load, at most one show.</summary>
internal sealed class HouseInterstitialAd(HouseAdNetwork network, string adUnitId)
    : HouseFullScreenAd(network, AdFormat.Interstitial, adUnitId), IInterstitialAd;
