/*
 * Writes each playback call down as a short string, so tests can compare order, channel and volume
 * as plain text; only LoadClip does real work, through SilentPlayback.
 */
using Quietbrook.Platform.Audio;

namespace Quietbrook.Platform.Tests.Audio;

/// <summary>A device stand-in that writes down every call it gets.</summary>
internal sealed class RecordingPlayback : IAudioPlayback
{
    public List<string> calls { get; } = new();

    public LoadedClip LoadClip(string resourcePath)
    {
        // Loads before recording, so a load that throws leaves no entry.
        var loaded = SilentPlayback.Shared.LoadClip(resourcePath);
        calls.Add($"load {Path.GetFileName(resourcePath)}");
        return loaded;
    }

    public void UnloadClip(object? handle) => calls.Add("unload");

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the machine's culture, and 0.## drops
    /// trailing zeros: 1 gives "v1", 0.4 gives "v0.4".
    /// </summary>
    public void Play(object? handle, int channelId, float volume, bool loop) =>
        calls.Add(FormattableString.Invariant($"play {handle} ch{channelId} v{volume:0.##}{(loop ? " loop" : "")}"));

    public void Stop(int channelId) => calls.Add($"stop ch{channelId}");

    public void SetVolume(int channelId, float volume) => calls.Add(FormattableString.Invariant($"volume ch{channelId} v{volume:0.##}"));

    public void ReleaseChannel(int channelId) => calls.Add($"release ch{channelId}");
}
