/*
 * Checks the sound manager's rules: how many copies of an effect may sound together, how a free
 * channel is found, the gate on sounds played once, and how the music and effects switches are
 * stored and obeyed. Effects go through playSound and a pool of channels, sounds played once
 * through soundSource, and music through musicSource. Each test builds its own SoundRig, some with
 * manager fields or preferences set beforehand, and moves time on by hand. Results are read from
 * the manager's counts and sources, the preferences, and the starts recorded by the playback
 * device.
 */
using Quietbrook.Game.Audio;
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Audio;

public class SoundManagerTests
{
    [Theory]
    [InlineData(SoundManager.WIN_LEVEL_PANEL, 4, 5)]
    [InlineData(SoundManager.SOUND_BUTTON_DEFAULT, 4, 5)]
    [InlineData(SoundManager.WRONG, 0, 1)]
    [InlineData(SoundManager.RIGHT, 2, 3)]
    public void One_effect_sounds_at_most_one_more_time_than_its_cap_until_its_clip_has_played(string sound, int cap, int allowed)
    {
        // The cap is the count at which a play still passes, so cap + 1 copies can sound: 4 allows
        // five, and 0 still allows one.
        var rig = new SoundRig(beforeCreate: m => m.maxSimlutSfxOfOneType = cap);
        var m = rig.manager;
        var length = rig.Clip(sound).Length;

        // ToList makes the calls happen here, once; a lazy sequence would play the sounds again at
        // each assertion. One call more than allowed is made, so the last must return null.
        var started = Enumerable.Range(0, allowed + 1).Select(_ => m.playSound(sound)).ToList();

        Assert.All(started.Take(allowed), Assert.NotNull);
        Assert.Null(started[^1]);
        Assert.Equal(allowed, rig.Count(sound));
        // Each accepted play has a channel of its own; none was taken over from an earlier copy.
        Assert.Equal(allowed, started.Distinct().Count(c => c != null));

        // Just short of the clip's length every play is still counted.
        rig.host.RunSeconds(length - 2 * HeadlessHost.FrameSeconds);
        Assert.Null(m.playSound(sound));

        // Together with the run before, this is the clip's length minus two frames plus three, so
        // one frame past its end.
        rig.host.RunSeconds(3 * HeadlessHost.FrameSeconds);
        Assert.Equal(0, rig.Count(sound));
        var again = m.playSound(sound);
        Assert.NotNull(again);
        Assert.True(again.IsPlaying);
        Assert.Same(rig.Clip(sound), again.Clip);
        Assert.Equal(1, rig.Count(sound));
    }

    [Theory]
    [InlineData(16, 0, 0)]
    [InlineData(16, 7, 7)]
    [InlineData(4, 1, 1)] // a small pool is walked round four times in sixteen tests
    [InlineData(20, 0, 16)] // a large pool is tested only sixteen channels deep
    public void With_every_tested_channel_busy_nothing_starts(int pool, int startIndex, int indexAfter)
    {
        // The pool size is set before the manager is created, as the channels are made at that
        // point.
        var rig = new SoundRig(beforeCreate: m => m.numberOfChannels = pool);
        var m = rig.manager;
        // Lifts the cap out of the way, so that a refusal can come only from the channel search.
        m.maxSimlutSfxOfOneType = 100;
        m.channelIndex = startIndex;
        // Occupies as many channels as one search can test: the whole pool, or the first sixteen
        // of twenty.
        for (var i = 0; i < Math.Min(pool, 16); i++)
        {
            Assert.NotNull(m.playSound(SoundManager.WIN_LEVEL_PANEL));
        }
        var busy = rig.Count(SoundManager.WIN_LEVEL_PANEL);
        // Each start moves the index on by one, wrapping at the pool size: 7 + 16 = 23, and 23 %
        // 16 = 7; with four channels, 1 + 4 = 5, and 5 % 4 = 1.
        Assert.Equal((startIndex + Math.Min(pool, 16)) % pool, m.channelIndex);

        if (pool > 16)
        {
            // The other four are free but never reached from here.
            m.channelIndex = startIndex;
        }
        Assert.Null(m.playSound(SoundManager.RIGHT));

        // A failed search leaves the index where its sixteen tests ended: from 0 to 16 in a pool
        // of twenty, while 1 + 16 = 17 comes back to 1 in a pool of four.
        Assert.Equal(indexAfter, m.channelIndex);
        Assert.Equal(0, rig.Count(SoundManager.RIGHT));
        Assert.Equal(busy, rig.Count(SoundManager.WIN_LEVEL_PANEL));
    }

    [Fact]
    public void The_search_skips_busy_channels_and_moves_on_once_after_a_start()
    {
        var rig = new SoundRig();
        var m = rig.manager;
        m.playSound(SoundManager.WIN_LEVEL_PANEL); // Channel0, long
        m.playSound(SoundManager.SOUND_BUTTON_DEFAULT); // Channel1, short
        // Long enough for the short button sound to end, while the long one still holds Channel0.
        rig.host.RunSeconds(0.2);
        // Starts the next search at the busy channel, so that it has to step over it.
        m.channelIndex = 0;

        var next = m.playSound(SoundManager.RIGHT);

        Assert.Equal("Channel1", next!.SceneObject.Name);
        // Channel0 was skipped and Channel1 used, and the index then moved one past the channel
        // that started.
        Assert.Equal(2, m.channelIndex);
    }

    [Fact]
    public void With_effects_off_nothing_starts_and_no_count_changes()
    {
        var rig = new SoundRig();
        var m = rig.manager;
        m.playSound(SoundManager.RIGHT);
        m.IsPlaySound = false;
        // Taken after the first sound has moved the index, so the refused calls below are compared
        // with the right value.
        var index = m.channelIndex;

        Assert.Null(m.playSound(SoundManager.SOUND_BUTTON_DEFAULT));
        Assert.Null(m.playSound(SoundManager.RIGHT));
        m.playSoundOnce(SoundManager.SWITCH);

        Assert.Equal(0, rig.Count(SoundManager.SOUND_BUTTON_DEFAULT));
        Assert.Equal(1, rig.Count(SoundManager.RIGHT));
        Assert.Equal(index, m.channelIndex);
        // playSoundOnce obeys the switch as well: its own source was never started.
        Assert.Equal(0, rig.device.StartsOn(m.soundSource!));
        // The default of -1 tells a stored 0 from a preference that was not written.
        Assert.Equal(0, rig.prefs.GetInt(SoundManager.PrefSound, -1));
        // What was already sounding goes on.
        Assert.True(m.channels[0].IsPlaying);
    }

    [Fact]
    public void At_time_scale_zero_every_count_drops_at_once_so_only_the_channels_limit_plays()
    {
        var rig = new SoundRig();
        var m = rig.manager;
        rig.runtime.Time.TimeScale = 0f;

        // One request more than the sixteen channels. Each count is back at zero straight after
        // its play, so the cap does not stop any of them and the seventeenth fails for want of a
        // channel.
        var started = Enumerable.Range(0, 17).Select(_ => m.playSound(SoundManager.WIN_LEVEL_PANEL)).ToList();

        Assert.Equal(16, started.Count(c => c != null));
        Assert.Null(started[16]);
        Assert.Equal(0, rig.Count(SoundManager.WIN_LEVEL_PANEL));
    }

    /// <summary>
    /// A fixed step is 0.02 s, so the gate is 25 steps long: after 24 (0.48 s) the second sound is
    /// refused, after 25 (0.5 s) it plays. A different name is refused in the same way, since the
    /// gate is shared.
    /// </summary>
    [Theory]
    [InlineData(65, SoundManager.SWITCH, SoundManager.SWITCH, 15, false)]
    [InlineData(65, SoundManager.SWITCH, SoundManager.RIGHT, 15, false)]
    [InlineData(65, SoundManager.SWITCH, SoundManager.RIGHT, 24, false)]
    [InlineData(65, SoundManager.SWITCH, SoundManager.RIGHT, 25, true)]
    [InlineData(65, SoundManager.SWITCH, SoundManager.SWITCH, 25, true)]
    [InlineData(1, SoundManager.RIGHT, SoundManager.WRONG, 25, true)] // in floats, 0.02 s + 0.5 s lies a hair above the fixed time 26 steps in
    [InlineData(0, SoundManager.RIGHT, SoundManager.WRONG, 15, false)]
    public void Sounds_played_once_share_one_half_second_gate_on_fixed_time(int startStep, string first, string second, int fixedSteps, bool secondPlays)
    {
        var rig = new SoundRig();
        var m = rig.manager;
        rig.RunFixedSteps(0f, startStep);
        // Read after the starting steps, so that fixedSteps counts from the moment of the first
        // sound.
        var t0 = rig.runtime.Time.FixedTime;

        m.playSoundOnce(first);
        rig.RunFixedSteps(t0, fixedSteps);
        m.playSoundOnce(second);

        // A refused sound neither starts the source nor replaces its clip, so the first clip is
        // still there.
        Assert.Equal(secondPlays ? 2 : 1, rig.device.StartsOn(m.soundSource!));
        Assert.Same(rig.Clip(secondPlays ? second : first), m.soundSource!.Clip);
    }

    [Fact]
    public void The_gate_is_kept_under_the_managers_own_name_only()
    {
        var rig = new SoundRig();
        var m = rig.manager;

        m.playSoundOnce(SoundManager.RIGHT);

        // The gate is keyed by the manager's name, not the sound's. RIGHT therefore stays
        // available, and its effect count stays 0, as sounds played once are not counted among the
        // effects.
        Assert.False(m.checkAvailability("SoundManager"));
        Assert.True(m.checkAvailability(SoundManager.RIGHT));
        Assert.Equal(0, rig.Count(SoundManager.RIGHT));
    }

    /// <summary>
    /// Null stands for a preference that is absent before the manager is created; each of the two
    /// is filled in on its own, whatever the other holds.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, null, false, true)]
    [InlineData(null, 0, true, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void Missing_preferences_are_written_as_1_and_the_switches_read_from_them(int? music, int? sound, bool musicOn, bool soundOn)
    {
        var rig = new SoundRig(presetPrefs: p =>
        {
            if (music is int mv)
            {
                p.SetInt("IsPlayMusic", mv);
            }
            if (sound is int sv)
            {
                p.SetInt("IsPlaySnd", sv);
            }
        });

        Assert.Equal(music ?? 1, rig.prefs.GetInt("IsPlayMusic", -1));
        Assert.Equal(sound ?? 1, rig.prefs.GetInt("IsPlaySnd", -1));
        Assert.Equal(musicOn, rig.manager.IsPlayMusic);
        Assert.Equal(soundOn, rig.manager.IsPlaySound);
        // Nothing plays until a switch is set.
        Assert.False(rig.manager.musicSource!.IsPlaying);
    }

    [Fact]
    public void The_music_switch_stores_itself_and_starts_or_stops_the_music_clip()
    {
        var rig = new SoundRig();
        var m = rig.manager;
        var music = m.musicSource!;

        // The switch is already on by default, yet setting it to true still starts the music: the
        // setter acts even when the value does not change.
        m.IsPlayMusic = true;
        Assert.True(music.IsPlaying);
        Assert.Equal(SoundBank.MUSIC_CALM, music.Clip!.Name);
        // A second past the end of the clip, the music can still be playing only because it loops.
        rig.host.RunSeconds(music.Clip.Length + 1);
        Assert.True(music.IsPlaying);

        m.IsPlayMusic = false;
        Assert.False(music.IsPlaying);
        Assert.Equal(0, rig.prefs.GetInt("IsPlayMusic", -1));

        m.IsPlayMusic = true;
        Assert.Equal(1, rig.prefs.GetInt("IsPlayMusic", -1));
        // One start for each time the switch was set to true; looping does not count as a new
        // start.
        Assert.Equal(2, rig.device.StartsOn(music));
    }

    [Fact]
    public void The_switch_operations_flip_store_and_act()
    {
        var rig = new SoundRig();
        var m = rig.manager;

        // Both switches begin on, as no preference was preset, so the first flip turns them off.
        m.switchMusic();
        m.switchSound();
        Assert.False(m.IsPlayMusic);
        Assert.False(m.IsPlaySound);
        Assert.Equal((0, 0), (rig.prefs.GetInt("IsPlayMusic", -1), rig.prefs.GetInt("IsPlaySnd", -1)));
        Assert.Null(m.playSound(SoundManager.SWITCH));

        m.switchMusic();
        m.switchSound();
        Assert.True(m.musicSource!.IsPlaying);
        Assert.NotNull(m.playSound(SoundManager.SWITCH));
        Assert.Equal((1, 1), (rig.prefs.GetInt("IsPlayMusic", -1), rig.prefs.GetInt("IsPlaySnd", -1)));
    }

    [Fact]
    public void Each_switch_announces_itself_on_the_global_dispatcher()
    {
        var rig = new SoundRig();
        var heard = new List<string>();
        var bus = Quietbrook.Game.Core.GameManager.Instance._GlobalEventDispatcher;
        bus.addEventListener(Quietbrook.Game.Core.GameEvents.MUSIC_SWITCH, e => heard.Add(e.type()));
        bus.addEventListener(Quietbrook.Game.Core.GameEvents.SOUND_SWITCH, e => heard.Add(e.type()));

        rig.manager.switchMusic();
        rig.manager.switchSound();

        // The event types as the listeners receive them, one for each switch and in the order of
        // the calls.
        Assert.Equal(["musiceSwitch", "soundSwitch"], heard);
    }

    [Fact]
    public void Switching_effects_on_replays_the_single_sound_sources_clip()
    {
        var rig = new SoundRig();
        var m = rig.manager;
        m.playSoundOnce(SoundManager.RIGHT);
        m.IsPlaySound = false;

        m.IsPlaySound = true;

        // One start from playSoundOnce and one from the switch. No fixed time passes between them,
        // so the replay is not held back by the half-second gate.
        Assert.Equal(2, rig.device.StartsOn(m.soundSource!));
        Assert.Equal(1, rig.prefs.GetInt("IsPlaySnd", -1));
    }

    [Fact]
    public void Asking_for_the_music_already_playing_does_not_restart_it()
    {
        var rig = new SoundRig();
        var m = rig.manager;
        var music = m.musicSource!;

        m.playMusic(SoundBank.MUSIC_CALM);
        m.playMusic(SoundBank.MUSIC_CALM);
        // The second request finds the same clip already playing and leaves it alone.
        Assert.Equal(1, rig.device.StartsOn(music));
        Assert.True(music.IsPlaying);

        m.playMusic(SoundManager.MUSIC_LOBBY); // not shipped: the music stops
        Assert.False(music.IsPlaying);
        Assert.Null(music.Clip);
    }

    [Fact]
    public void With_music_off_playMusic_chooses_the_clip_but_stays_silent()
    {
        var rig = new SoundRig(presetPrefs: p => p.SetInt("IsPlayMusic", 0));
        var m = rig.manager;

        m.playMusic(SoundBank.MUSIC_CALM);

        // The choice is kept while music is off, so switching it on needs no further playMusic
        // call.
        Assert.Equal(SoundBank.MUSIC_CALM, m.musicSource!.Clip!.Name);
        Assert.False(m.musicSource.IsPlaying);
        m.IsPlayMusic = true;
        Assert.True(m.musicSource.IsPlaying);
    }

    [Fact]
    public void A_name_without_a_clip_starts_nothing_changes_no_count_and_is_reported_once()
    {
        var rig = new SoundRig();
        var m = rig.manager;
        // Capturing begins after the rig is built, so lines logged during its setup are not
        // counted.
        using var log = Log.Capture();

        Assert.Null(m.playSound(SoundManager.COIN_GET));
        Assert.Null(m.playSound(SoundManager.COIN_GET));
        Assert.Null(m.playSound(""));

        Assert.All(m.currentlyPlayingCount.Values, c => Assert.Equal(0, c));
        Assert.DoesNotContain(m.channels, c => c.IsPlaying);
        // The one line covers both COIN_GET calls; the repeat is not reported again, and the empty
        // name adds no line.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void ClearCurrentSound_sets_every_count_to_zero()
    {
        var rig = new SoundRig();
        var m = rig.manager;
        for (var i = 0; i < 5; i++)
        {
            m.playSound(SoundManager.WIN_LEVEL_PANEL);
        }
        m.playSound(SoundManager.RIGHT);

        m.ClearCurrentSound();

        Assert.All(m.currentlyPlayingCount.Values, c => Assert.Equal(0, c));
        // With the counts at zero the cap cannot refuse this play; it needs just a free channel,
        // and at most six of the sixteen have been used.
        Assert.NotNull(m.playSound(SoundManager.WIN_LEVEL_PANEL));
    }

    [Fact]
    public void Sixteen_channels_are_made_once_under_the_manager_and_reused()
    {
        var rig = new SoundRig();
        var m = rig.manager;

        // Far more plays than channels, one in each frame, so a pool that grew on demand would
        // show in the totals below.
        for (var i = 0; i < 200; i++)
        {
            m.playSound(SoundBank.Effects[i % SoundBank.Effects.Count]);
            rig.host.Step();
        }

        var sources = new List<AudioSource>();
        m.SceneObject.GetComponentsInChildren(sources);
        // The sixteen channels plus musicSource and soundSource. The channels alone are child
        // objects, hence the child count of 16.
        Assert.Equal(18, sources.Count);
        Assert.Equal(16, m.Transform.ChildCount);
        for (var i = 0; i < 16; i++)
        {
            var channel = m.Transform.GetChild(i).SceneObject;
            Assert.Equal($"Channel{i}", channel.Name);
            Assert.Same(m.channels[i], channel.GetComponent<AudioSource>());
            Assert.Equal(AudioRolloffMode.Linear, m.channels[i].RolloffMode);
            Assert.Equal(0f, m.channels[i].DopplerLevel);
        }
        // There is one count for each shipped effect and none for the music. Both sides are sorted
        // because key order does not matter.
        Assert.Equal(SoundBank.Effects.Order(), m.currentlyPlayingCount.Keys.Order());
    }

    [Fact]
    public void The_shipped_sounds_are_short_effects_and_a_loop_long_enough_not_to_nag()
    {
        var rig = new SoundRig();
        var m = rig.manager;

        Assert.Equal(SoundBank.Effects.Order(), m.sounds.Select(c => c.Name).Order());
        // Lengths are in seconds. An effect's length is also how long its play stays counted
        // against the cap.
        Assert.All(m.sounds, c => Assert.InRange(c.Length, 0.05f, 2f));
        var music = Assert.Single(m.musics);
        Assert.InRange(music.Length, 16f, 30f);
        // The music clip is set on its source from the start, before playMusic is called.
        Assert.Same(music, m.musicSource!.Clip);
        Assert.True(m.musicSource.Loop);
        foreach (var name in SoundBank.Effects.Concat(SoundBank.Musics))
        {
            // Reads the files' own headers rather than the loaded clips: 44100 Hz, one channel, 16
            // bits for each sample.
            var info = WavInfo.ReadFile(Path.Combine(AppContext.BaseDirectory, "Resources", SoundBank.ResourceOf(name)));
            Assert.Equal((44100, 1, 16), (info.SampleRate, info.Channels, info.BitsPerSample));
        }
    }
}
