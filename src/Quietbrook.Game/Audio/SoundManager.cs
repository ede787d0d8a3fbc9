using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Audio;

/// <summary>Music and sound effects.</summary>
public class SoundManager : Component
{
}
