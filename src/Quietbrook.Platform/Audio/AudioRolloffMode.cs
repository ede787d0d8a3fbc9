namespace Quietbrook.Platform.Audio;

/// <summary>How a source's loudness falls off with distance. The game is flat, so it is kept as set and not applied.</summary>
public enum AudioRolloffMode
{
    Logarithmic,
    Linear,
    Custom,
}
