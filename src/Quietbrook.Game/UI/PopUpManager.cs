using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>Shows windows by name, one at a time.</summary>
public class PopUpManager : Component
{
}
