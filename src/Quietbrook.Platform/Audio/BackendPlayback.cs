using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Audio;

/// <summary>
/// Lets audio sources play through a device backend. The clip length still comes from the file's
/// own header, so sources keep their timing whether or not the backend found a device.
/// </summary>
public sealed class BackendPlayback : IAudioPlayback
{
    private readonly IAudioBackend _backend;
    private readonly TextResources _resources;

    public BackendPlayback(IAudioBackend backend, TextResources resources)
    {
        _backend = backend;
        _resources = resources;
    }

    /// <summary>The handle is the backend's clip id (0 when it has no device or could not read the file).</summary>
    public LoadedClip LoadClip(string resourcePath)
    {
        var info = WavInfo.ReadFile(resourcePath);
        var name = Path.GetRelativePath(_resources.Root, resourcePath).Replace('\\', '/');
        return new LoadedClip(_backend.LoadClip(name), info.Length);
    }

    // The backend keeps its clips for the life of the device.
    public void UnloadClip(object? handle)
    {
    }

    public void Play(object? handle, int channelId, float volume, bool loop)
    {
        if (handle is int clip && clip > 0)
        {
            _backend.Play(channelId, clip, volume, loop);
        }
    }

    public void Stop(int channelId) => _backend.Stop(channelId);

    public void SetVolume(int channelId, float volume) => _backend.SetVolume(channelId, volume);

    public void ReleaseChannel(int channelId) => _backend.Stop(channelId);
}
