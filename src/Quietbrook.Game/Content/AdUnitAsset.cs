namespace Quietbrook.Game.Content;

/// <summary>The authoring form of the advertisement unit identifiers, from which config/adunits is produced.</summary>
public sealed class AdUnitAsset
{
    public string? appID;
    public string? rewardID;
    public string? nativeID;
    public string? bannerID;
    public string? interID;
    public string? openAppID;
}
