namespace Quietbrook.Game.UI;

/// <summary>
/// The bottom strip of the 720 x 1280 canvas that belongs to the banner: nothing of the game may lie
/// under it.
/// </summary>
public static class BannerStrip
{
    /// <summary>Its height in canvas units, from the canvas's bottom edge.</summary>
    public const float Height = Layout.BannerStripHeight;

    /// <summary>Its top edge in canvas coordinates (the canvas's centre is 0).</summary>
    public const float Top = Layout.BannerTop;
}
