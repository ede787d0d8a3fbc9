using Quietbrook.Desktop.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    private static void WriteTone(string path, int seconds = 1, int rate = 22050, short channels = 1)
    {
        // A quiet 440 Hz tone, 16-bit PCM.
        var frames = rate * seconds;
        var bytes = frames * channels * 2;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 2000));
            }
        }
    }

    private static RaylibAudioBackend WithTone(TestFolder dir, Func<bool>? openDevice = null)
    {
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        WriteTone(Path.Combine(dir, "sounds", "tone.wav"));
        // Large enough to be streamed, as the music is: three seconds of 48 kHz stereo.
        WriteTone(Path.Combine(dir, "sounds", "long.wav"), seconds: 3, rate: 48000, channels: 2);
        Assert.True(new FileInfo(Path.Combine(dir, "sounds", "long.wav")).Length >= RaylibAudioBackend.StreamFromBytes);
        return new RaylibAudioBackend(new TextResources(dir), openDevice);
    }

    [SoundDeviceFact(withDevice: true)]
    public void StreamsALongClipOnOneChannelAtATime()
    {
        using var dir = new TestFolder();
        using var cap = Log.Capture();
        using var audio = WithTone(dir);

        var music = audio.LoadClip("sounds/long");
        var tone = audio.LoadClip("sounds/tone");
        Assert.Single(cap.Lines, l => l == "Audio: 'sounds/long' streams from its file as it plays.");
        Assert.DoesNotContain(cap.Lines, l => l.Contains("'sounds/tone' streams", StringComparison.Ordinal));

        // Looped, the tone counts as playing on any device (ALSA's null device plays it in no time).
        audio.Play(1, music, 0.5f, loop: true);
        audio.Play(0, tone, 0.5f, loop: true);
        audio.SetVolume(1, 0.2f);
        audio.Update();
        Assert.True(audio.IsPlaying(1));
        Assert.True(audio.IsPlaying(0));

        // The stream moves to the channel that plays it last.
        audio.Play(2, music, 0.5f, loop: false);
        audio.Update();
        Assert.False(audio.IsPlaying(1));
        Assert.True(audio.IsPlaying(2));
        Assert.True(audio.IsPlaying(0));

        audio.Stop(2);
        audio.Update();
        Assert.False(audio.IsPlaying(2));
        Assert.False(audio.IsStreamSounding(music));
        Assert.True(audio.IsPlaying(0));

        // Played again, it starts from the top.
        audio.Play(1, music, 0.5f, loop: true);
        FeedUntil(audio, () => audio.StreamSecondsPlayed(music) >= 0.5f);
        Assert.True(audio.StreamSecondsPlayed(music) >= 0.5f);
        audio.Play(1, music, 0.5f, loop: true);
        Assert.True(audio.StreamSecondsPlayed(music) < 0.4f, $"{audio.StreamSecondsPlayed(music)} s in");

        // Not looped, the stream ends by itself, and so does its channel.
        audio.Play(1, music, 0.5f, loop: false);
        FeedUntil(audio, () => !audio.IsPlaying(1));
        Assert.False(audio.IsPlaying(1));

        // A channel that played the stream takes a sound again.
        audio.Play(2, tone, 0.5f, loop: true);
        Assert.True(audio.IsPlaying(2));
        audio.Stop(2);
        Assert.False(audio.IsPlaying(2));
    }

    [SoundDeviceFact(withDevice: true)]
    public void StreamsALongClipAskedForBeforeTheDeviceOpens()
    {
        using var dir = new TestFolder();
        using var cap = Log.Capture();
        using var gate = new ManualResetEventSlim();
        using var audio = WithTone(dir, () =>
        {
            // Bounded, so a backend that waited for its device at once fails the test instead of hanging it.
            gate.Wait(TimeSpan.FromSeconds(10));
            return RaylibAudioBackend.OpenDevice();
        });

        // The game names its clips and starts its music while the first frame is being made.
        var music = audio.LoadClip("sounds/long");
        var tone = audio.LoadClip("sounds/tone");
        var missing = audio.LoadClip("sounds/missing");
        Assert.True(music > 0 && tone > 0 && music != tone);
        Assert.Equal(music, audio.LoadClip("sounds/long"));
        audio.Play(1, music, 0.5f, loop: true);
        audio.Play(0, tone, 0.5f, loop: true);
        audio.Play(2, tone, 0.5f, loop: true);
        audio.Stop(2);
        audio.Play(3, missing, 0.5f, loop: true);
        audio.SetVolume(1, 0.2f);
        Assert.True(audio.IsPlaying(1));
        Assert.False(audio.IsPlaying(2));
        Assert.Equal(0.2f, audio.VolumeOf(1));

        // The frame after the first shown one starts opening the device; nothing waits for it.
        audio.Update();
        Assert.False(audio.deviceAsked);
        audio.Update();
        Assert.True(audio.deviceAsked);
        Assert.False(audio.settled);
        Assert.True(audio.IsPlaying(1));
        Assert.DoesNotContain(cap.Lines, l => l.StartsWith("Audio:", StringComparison.Ordinal));

        // Once it is open, what was asked for plays, and a stopped channel stays stopped.
        gate.Set();
        FeedUntil(audio, () => audio.settled);
        Assert.True(audio.settled);
        Assert.True(audio.IsAvailable);
        Assert.Single(cap.Lines, l => l == "Audio: 'sounds/long' streams from its file as it plays.");
        Assert.Single(cap.Lines, l => l == "Audio: the stream of 'sounds/long' started.");
        Assert.Single(cap.Lines, l => l == "Audio: no sound file for 'sounds/missing'.");
        Assert.True(audio.IsStreamSounding(music));
        Assert.True(audio.IsPlaying(1));
        Assert.True(audio.IsPlaying(0));
        Assert.False(audio.IsPlaying(2));
        Assert.False(audio.IsPlaying(3));
        Assert.Equal(0.2f, audio.VolumeOf(1));
        Assert.Equal(0.5f, audio.VolumeOf(0));
        Assert.Equal(tone, audio.LoadClip("sounds/tone"));
        FeedUntil(audio, () => audio.StreamSecondsPlayed(music) >= 0.3f);
        Assert.True(audio.StreamSecondsPlayed(music) >= 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutADeviceWhatWasAskedForBeforeItOpenedIsDroppedAndSaidOnce(bool askedFirst)
    {
        using var dir = new TestFolder();
        using var cap = Log.Capture();
        var opened = 0;
        using var audio = WithTone(dir, () =>
        {
            Interlocked.Increment(ref opened);
            return false;
        });

        var clip = audio.LoadClip("sounds/tone");
        Assert.True(clip > 0);
        audio.Play(0, clip, 0.5f, loop: true);
        Assert.True(audio.IsPlaying(0));
        if (askedFirst)
        {
            // Whoever asks whether there is a device waits for the answer.
            Assert.False(audio.IsAvailable);
            Assert.True(audio.settled);
        }
        else
        {
            audio.Update();
            Assert.False(audio.deviceAsked);
            FeedUntil(audio, () => audio.settled);
        }

        Assert.False(audio.IsAvailable);
        Assert.False(audio.IsPlaying(0));
        audio.Play(0, clip, 0.5f, loop: true);
        Assert.False(audio.IsPlaying(0));
        Assert.Equal(0, audio.LoadClip("sounds/long"));
        Assert.Equal(1, opened);
        Assert.Single(cap.Lines, l => l.StartsWith("Audio: no playback device", StringComparison.Ordinal));
    }

    /// <summary>Lets the backend feed its streams, as the frame loop does, until the condition holds or eight seconds pass.</summary>
    private static void FeedUntil(RaylibAudioBackend audio, Func<bool> done)
    {
        for (var i = 0; i < 800 && !done(); i++)
        {
            audio.Update();
            Thread.Sleep(10);
        }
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

        Assert.True(audio.IsAvailable);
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

        Assert.False(audio.IsAvailable);
        Assert.Equal(0, clip);
        Assert.False(audio.IsPlaying(0));
        Assert.Single(cap.Lines, l => l.StartsWith("Audio: no playback device", StringComparison.Ordinal));
    }
}
