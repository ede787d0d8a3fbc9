namespace Quietbrook.Platform.Services.Ads;

/// <summary>Where a banner sits.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}
