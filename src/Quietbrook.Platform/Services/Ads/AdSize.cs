namespace Quietbrook.Platform.Services.Ads;

/// <summary>A banner's size.</summary>
public enum AdSize
{
    /// <summary>Full screen width, a height chosen for the device.</summary>
    SmartBanner,
}
