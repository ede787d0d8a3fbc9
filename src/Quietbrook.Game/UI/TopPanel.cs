using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>The bar at the top of the game scene.</summary>
public class TopPanel : Component
{
    /// <summary>Writes the level caption.</summary>
    public void init()
    {
    }
}
