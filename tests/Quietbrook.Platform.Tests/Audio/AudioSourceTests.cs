/*
 * Drives AudioSource in a headless runtime and checks both what it reports and what it tells the
 * playback device. The constructor registers a recording device as the runtime's IAudioPlayback
 * and steps one frame. NewSource then adds a source that does not play by itself, and the tests
 * act on it and compare the device's call list. Clip ends are measured on the runtime's unscaled
 * clock, which the tests move by running host frames.
 */
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Audio;

public class AudioSourceTests
{
    private readonly Runtime _runtime = new() { RethrowErrors = true };
    private readonly HeadlessHost _host;
    private readonly RecordingPlayback _device = new();

    public AudioSourceTests()
    {
        _host = new HeadlessHost(_runtime);
        _runtime.SetService<IAudioPlayback>(_device);
        _host.Step();
    }

    private AudioSource NewSource(Action<AudioSource>? setUp = null)
    {
        var o = new SceneObject("Speaker", _runtime.Scenes.Persistent);
        // The flag has to be off before the component is enabled, which happens inside
        // AddComponent on an active object. The test's own set-up runs second, so it has the last
        // word.
        return o.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            setUp?.Invoke(s);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_plays_for_its_length_with_or_without_a_device(bool device)
    {
        // The case without a device needs a second runtime, because the shared one already has the
        // recording device registered.
        var runtime = device ? _runtime : new Runtime { RethrowErrors = true };
        var host = device ? _host : new HeadlessHost(runtime);
        host.Step();
        var source = new SceneObject("Speaker", runtime.Scenes.Persistent).AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Clip = new AudioClip("tone", 0.5f, "h");
        });

        source.Play();
        var started = runtime.Time.UnscaledTimeAsDouble;
        host.Run(1000, () => !source.IsPlaying);

        // The clock moves in whole frames, so the end can be seen up to one frame late, while
        // EndTime itself is exact. The 1000 frames are only a bound, as the loop ends once the
        // source stops playing.
        Assert.InRange(runtime.Time.UnscaledTimeAsDouble - started, 0.5, 0.5 + HeadlessHost.FrameSeconds);
        Assert.Equal(started + 0.5, source.EndTime, 6);
    }

    [Fact]
    public void The_device_hears_play_stop_and_volume_on_the_source_channel()
    {
        var source = NewSource(s =>
        {
            s.Clip = new AudioClip("tone", 2f, "h");
            s.Volume = 0.5f;
        });
        var ch = source.ChannelId;

        source.Play();
        source.Volume = 0.25f;
        source.Mute = true;
        source.Mute = false;
        source.Stop();

        // Muting sends volume 0 and unmuting sends the last volume set, 0.25, not the 0.5 that the
        // clip started with.
        Assert.Equal(
            [$"play h ch{ch} v0.5", $"volume ch{ch} v0.25", $"volume ch{ch} v0", $"volume ch{ch} v0.25", $"stop ch{ch}"],
            _device.calls);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        var source = NewSource(s =>
        {
            s.Clip = new AudioClip("pad", 0.2f, "h");
            s.Loop = true;
        });

        source.Play();
        // Three seconds is fifteen times the clip's 0.2 seconds, so a source that ignored Loop
        // would have stopped long before.
        _host.RunSeconds(3);

        Assert.True(source.IsPlaying);
        Assert.Equal(double.PositiveInfinity, source.EndTime);
        Assert.Contains($"play h ch{source.ChannelId} v1 loop", _device.calls);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_clip_ends_in_real_time_while_the_time_scale_is_zero()
    {
        var source = NewSource(s => s.Clip = new AudioClip("tone", 0.5f));
        // With a scale of 0 the scaled clock stands still, so only an end measured in unscaled
        // time can arrive within the 0.6 seconds run below.
        _runtime.Time.TimeScale = 0f;

        source.Play();
        _host.RunSeconds(0.6);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_again_restarts_the_clip_from_its_beginning()
    {
        var source = NewSource(s => s.Clip = new AudioClip("tone", 0.5f));
        source.Play();
        _host.RunSeconds(0.4);

        source.Play();
        _host.RunSeconds(0.4);

        // 0.8 seconds have passed since the first Play, longer than the 0.5 second clip, but only
        // 0.4 since the second. The source is still playing only because the second call moved the
        // end.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_sounds_over_the_clip_on_its_own_channel_and_leaves_the_clip_set()
    {
        var clip = new AudioClip("pad", 5f, "pad");
        var source = NewSource(s =>
        {
            s.Clip = clip;
            s.Volume = 0.8f;
        });
        source.Play();

        source.PlayOneShot(new AudioClip("tick", 0.1f, "tick"), 0.5f);

        Assert.Same(clip, source.Clip);
        // The one-shot's volume is multiplied by the source's: 0.8 * 0.5 = 0.4.
        Assert.Equal($"play tick ch{source.OneShotChannelId} v0.4", _device.calls[^1]);
        Assert.NotEqual(source.ChannelId, source.OneShotChannelId);
        source.Stop();
        // One Stop silences both channels, the clip's first.
        Assert.Equal([$"stop ch{source.ChannelId}", $"stop ch{source.OneShotChannelId}"], _device.calls[^2..]);
    }

    [Fact]
    public void A_one_shot_alone_keeps_the_source_playing_for_its_length()
    {
        var source = NewSource();

        source.PlayOneShot(new AudioClip("tick", 0.25f));

        Assert.True(source.IsPlaying);
        // No clip is set, so only the one-shot's 0.25 seconds can keep IsPlaying true; 0.3 seconds
        // goes past its end.
        _host.RunSeconds(0.3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_without_a_clip_starts_nothing_and_silences_the_old_one()
    {
        var source = NewSource(s => s.Clip = new AudioClip("tone", 5f, "h"));
        source.Play();

        source.Clip = null;
        source.Play();

        Assert.False(source.IsPlaying);
        // The last call being a stop shows that the second Play ended the old clip, which had most
        // of its 5 seconds left, and sent no new play.
        Assert.Equal($"stop ch{source.ChannelId}", _device.calls[^1]);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var o = new SceneObject("Speaker", _runtime.Scenes.Persistent);
        // NewSource would turn PlayOnAwake off, so the source is added directly and keeps the
        // default. No frame runs before the check: the clip starts within AddComponent.
        var source = o.AddComponent<AudioSource>(s => s.Clip = new AudioClip("tone", 1f));

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_goes_quiet_and_refuses_to_play()
    {
        var source = NewSource(s => s.Clip = new AudioClip("tone", 5f));
        source.Play();

        source.SceneObject.SetActive(false);
        // Capture starts after the object is hidden, so the single line expected below belongs to
        // the refused Play.
        using var log = Log.Capture();
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Destroying_the_source_releases_both_channels()
    {
        var source = NewSource(s => s.Clip = new AudioClip("tone", 5f));
        source.Play();

        _runtime.Destroy(source.SceneObject);
        // Destroy takes effect at the end of a frame, so the channels are released only once a
        // step has run. The clip's channel was playing and is stopped before its release; the
        // unused one-shot channel is only released.
        _host.Step();

        Assert.Equal(
            [$"stop ch{source.ChannelId}", $"release ch{source.ChannelId}", $"release ch{source.OneShotChannelId}"],
            _device.calls[^3..]);
    }

    [Fact]
    public void A_clip_loads_its_name_and_length_from_a_shipped_file()
    {
        var dir = Directory.CreateTempSubdirectory("qb-audio-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sounds"));
            // 33075 frames at 22050 per second last 1.5 seconds, the length expected below.
            File.WriteAllBytes(Path.Combine(dir.FullName, "sounds", "chime.wav"), WavBytes.Pcm(22050, 1, 16, 33075));
            File.WriteAllBytes(Path.Combine(dir.FullName, "sounds", "broken.wav"), "not a wav"u8.ToArray());
            _runtime.SetService(new AppHost(dir.FullName, new TextResources(dir.FullName), new Preferences(), PlatformId.LinuxDesktop));
            using var log = Log.Capture();

            var clip = AudioClip.Load(_runtime, "sounds/chime.wav");
            var broken = AudioClip.Load(_runtime, "sounds/broken.wav");
            var missing = AudioClip.Load(_runtime, "sounds/none.wav");

            Assert.NotNull(clip);
            Assert.Equal("chime", clip.Name);
            Assert.Equal(1.5f, clip.Length, 5);
            // Only the readable file reaches the device. The broken and the missing file each give
            // null instead of throwing, with two log lines between them.
            Assert.Equal("load chime.wav", Assert.Single(_device.calls));
            Assert.Null(broken);
            Assert.Null(missing);
            Assert.Equal(2, log.Lines.Count);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
