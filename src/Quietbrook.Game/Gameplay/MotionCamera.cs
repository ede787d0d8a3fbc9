using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Gameplay;

/// <summary>A gentle move of the scene's camera at the start of a level.</summary>
public class MotionCamera : Component
{
    /// <summary>Plays the opening move.</summary>
    public void init()
    {
    }
}
