using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>Shows windows by name, one at a time.</summary>
public class PopUpManager : Component
{
    /// <summary>Makes a window and opens it through the queue.</summary>
    public BaseWindow show(string name, bool force, SceneObject? parent, object[] prms) =>
        throw new NotImplementedException();

    /// <summary>Makes a window and opens it on top at once.</summary>
    public BaseWindow ShowOnly(string name, bool force, SceneObject? parent, object[] prms) =>
        throw new NotImplementedException();
}
