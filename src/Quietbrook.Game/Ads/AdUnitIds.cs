using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Ads;

/// <summary>How a format controller reads its unit identifier from the configuration at each load.</summary>
internal static class AdUnitIds
{
    /// <summary>The configured unit of a format, or empty text when the configuration or the unit is missing.</summary>
    public static string Of(Func<AdUnits, string?> unit)
    {
        var gm = Runtime.Current?.GetSingleton<GameManager>();
        // Never make a game manager here: a new one would need the scene.
        var units = gm == null || gm == (Component?)null ? null : gm.config?.adUnits;
        return units == null ? "" : unit(units) ?? "";
    }
}
