namespace Quietbrook.Platform.Services.Ads;

/// <summary>The orientation an app-open ad is loaded for.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
