using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>The base of every window.</summary>
public class BaseWindow : Component
{
}
