namespace Quietbrook.Platform.Services.Ads;

/// <summary>The five advertisement formats.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
    Native,
}
