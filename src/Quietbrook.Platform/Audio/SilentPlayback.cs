namespace Quietbrook.Platform.Audio;

/// <summary>
/// Playback without a device (tests, servers, a machine whose sound device failed to open). Clip
/// lengths come from the files' own headers, so every source keeps the same timing as with sound.
/// </summary>
public sealed class SilentPlayback : IAudioPlayback
{
    /// <summary>One instance serves every runtime: it keeps no state.</summary>
    public static readonly SilentPlayback Shared = new();

    /// <summary>Reads the WAV header; the handle is the file's <see cref="WavInfo"/>.</summary>
    public LoadedClip LoadClip(string resourcePath)
    {
        var info = WavInfo.ReadFile(resourcePath);
        return new LoadedClip(info, info.Length);
    }

    public void UnloadClip(object? handle)
    {
    }

    public void Play(object? handle, int channelId, float volume, bool loop)
    {
    }

    public void Stop(int channelId)
    {
    }

    public void SetVolume(int channelId, float volume)
    {
    }

    public void ReleaseChannel(int channelId)
    {
    }
}
