namespace Quietbrook.Platform.Audio;

/// <summary>
/// Sound playback on a device. Clips are loaded once by resource name and played on numbered
/// channels; a channel plays one clip at a time, and any number of channels may play the same clip.
/// Without a device every call is silent and cheap, clips load as 0 and nothing reads as playing.
/// Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when a playback device was opened.</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Loads a clip by resource name, with or without its extension ("sounds/click" finds
    /// sounds/click.wav, .ogg, .mp3 or .flac). Returns a clip id above 0, or 0 when there is no
    /// device or no such file (logged once per name). Loading the same name again returns the same id.
    /// </summary>
    int LoadClip(string resourceName);

    /// <summary>Plays a clip on a channel from its start, replacing what the channel played. A looping clip starts again when it ends.</summary>
    void Play(int channel, int clip, float volume, bool loop);

    /// <summary>Stops a channel.</summary>
    void Stop(int channel);

    /// <summary>Sets a channel's volume, 0 to 1.</summary>
    void SetVolume(int channel, float volume);

    /// <summary>True while a channel is playing.</summary>
    bool IsPlaying(int channel);

    /// <summary>Called once a frame by the host: restarts looping channels whose clip ended.</summary>
    void Update();
}
