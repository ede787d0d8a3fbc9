namespace Quietbrook.Platform.Audio;

/// <summary>What a playback backend hands back for a loaded sound file.</summary>
/// <param name="Handle">The backend's own object for the sound; opaque to everything else, may be null.</param>
/// <param name="Length">Length of the sound in seconds, taken from the file.</param>
public readonly record struct LoadedClip(object? Handle, float Length);
