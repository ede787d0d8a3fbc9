namespace Quietbrook.Platform.Audio;

/// <summary>
/// The sound device as the audio model sees it. Sources never ask the device whether something is
/// still sounding: they work that out from the game clock and the clip length, so a machine without
/// a device behaves exactly like one with. Channel ids are handed out by <see cref="AudioSource"/>;
/// a backend keeps whatever per-channel state it needs until <see cref="ReleaseChannel"/>.
/// All calls come from the main thread.
/// </summary>
public interface IAudioPlayback
{
    /// <summary>
    /// Loads a sound file (a full path inside the shipped resources). Throws
    /// <see cref="InvalidDataException"/> or <see cref="IOException"/> when it cannot be read.
    /// </summary>
    LoadedClip LoadClip(string resourcePath);

    /// <summary>Frees what <see cref="LoadClip"/> made; nothing may be playing it any more.</summary>
    void UnloadClip(object? handle);

    /// <summary>Starts a clip from its beginning on a channel, cutting whatever the channel was playing.</summary>
    void Play(object? handle, int channelId, float volume, bool loop);

    /// <summary>Silences a channel; stopping a silent channel is harmless.</summary>
    void Stop(int channelId);

    /// <summary>Changes the volume (0..1) of what a channel is playing.</summary>
    void SetVolume(int channelId, float volume);

    /// <summary>The channel will never be used again (its source was destroyed).</summary>
    void ReleaseChannel(int channelId);
}
