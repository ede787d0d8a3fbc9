using Quietbrook.Desktop.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    private static void WriteTone(string path)
    {
        // One second of a quiet 440 Hz tone, 16-bit mono PCM.
        const int rate = 22050;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + rate * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(rate * 2);
        for (var i = 0; i < rate; i++)
        {
            w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 2000));
        }
    }

    private static RaylibAudioBackend WithTone(TestFolder dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        WriteTone(Path.Combine(dir, "sounds", "tone.wav"));
        return new RaylibAudioBackend(new TextResources(dir));
    }

    [SoundDeviceFact(withDevice: true)]
    public void PlaysWithADevice()
    {
        using var dir = new TestFolder();
        using var audio = WithTone(dir);

        var clip = audio.LoadClip("sounds/tone");
        audio.Play(0, clip, 0.5f, loop: false);
        audio.SetVolume(0, 0.2f);
        audio.Update();

        Assert.True(audio.isAvailable);
        Assert.True(clip > 0);
        Assert.Equal(clip, audio.LoadClip("sounds/tone"));
        Assert.True(audio.IsPlaying(0));
        audio.Stop(0);
        Assert.False(audio.IsPlaying(0));
        Assert.Equal(0, audio.LoadClip("sounds/missing"));
    }

    [SoundDeviceFact(withDevice: false)]
    public void IsSilentAndSaysSoOnceWithoutADevice()
    {
        using var dir = new TestFolder();
        using var cap = Log.Capture();
        using var audio = WithTone(dir);

        var clip = audio.LoadClip("sounds/tone");
        audio.Play(0, clip, 0.5f, loop: false);
        audio.SetVolume(0, 0.2f);
        audio.Update();

        Assert.False(audio.isAvailable);
        Assert.Equal(0, clip);
        Assert.False(audio.IsPlaying(0));
        Assert.Single(cap.Lines, l => l.StartsWith("Audio: no playback device", StringComparison.Ordinal));
    }
}
