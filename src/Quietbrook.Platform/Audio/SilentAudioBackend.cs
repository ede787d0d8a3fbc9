namespace Quietbrook.Platform.Audio;

/// <summary>Playback with no device: loads nothing, plays nothing. Headless runs and tests use it.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public int LoadClip(string resourceName) => 0;

    public void Play(int channel, int clip, float volume, bool loop)
    {
    }

    public void Stop(int channel)
    {
    }

    public void SetVolume(int channel, float volume)
    {
    }

    public bool IsPlaying(int channel) => false;

    public void Update()
    {
    }
}
