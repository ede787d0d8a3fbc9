using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Audio;

/// <summary>Music and sound effects.</summary>
public class SoundManager : Component
{
    /// <summary>Music switch; set from the saved options at start-up.</summary>
    public bool IsPlayMusic { get; set; } = true;

    /// <summary>Effects switch; set from the saved options at start-up.</summary>
    public bool IsPlaySound { get; set; } = true;
}
