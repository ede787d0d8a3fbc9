/*
 * Counts Play calls by channel id so that tests can read them through StartsOn; clips come from
 * the shared silent playback, and stopping or releasing a channel leaves its count as it was.
 */
using Quietbrook.Platform.Audio;

namespace Quietbrook.Game.Tests.Audio;

/// <summary>Silent playback that counts the starts on each channel.</summary>
internal sealed class CountingPlayback : IAudioPlayback
{
    private readonly Dictionary<int, int> _starts = new();

    /// <summary>
    /// A channel that has not been started reads as 0.
    /// </summary>
    public int StartsOn(AudioSource source) => _starts.GetValueOrDefault(source.ChannelId);

    public LoadedClip LoadClip(string resourcePath) => SilentPlayback.Shared.LoadClip(resourcePath);

    public void UnloadClip(object? handle)
    {
    }

    public void Play(object? handle, int channelId, float volume, bool loop) =>
        _starts[channelId] = _starts.GetValueOrDefault(channelId) + 1;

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
