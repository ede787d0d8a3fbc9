using Quietbrook.Platform.Audio;

namespace Quietbrook.Game.Tests.UI;

/// <summary>Silent playback that writes down the clip of every start, by its file name without folder and extension.</summary>
internal sealed class PlayedSounds : IAudioPlayback
{
    public List<string> played { get; } = new();

    public int Count(string clipName) => played.Count(p => p == clipName);

    public LoadedClip LoadClip(string resourcePath) =>
        SilentPlayback.Shared.LoadClip(resourcePath) with { Handle = Path.GetFileNameWithoutExtension(resourcePath) };

    public void UnloadClip(object? handle)
    {
    }

    public void Play(object? handle, int channelId, float volume, bool loop) => played.Add(handle as string ?? "?");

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
