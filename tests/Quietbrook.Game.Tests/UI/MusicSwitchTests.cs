/*
 * Drives the music switch and the sound switch in the options through on-screen presses and
 * follows the result to the places that must agree: the user's saved options, the sound manager,
 * the preferences, the playing source, and the label and picture in the panel. WithOptionsOpen
 * brings the game to a level with the options fully shown. The switch tests then swap in a storage
 * that counts saves, press, and run half a second before reading. The last test sets the state
 * first and loads the main scene again, to see the panel built from it.
 */
using Quietbrook.Game.Audio;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The music switch beside the sound switch in the options.</summary>
public class MusicSwitchTests
{
    /// <summary>
    /// Counts the calls and writes nothing. Neither callback is invoked, so code that waits for a
    /// save to succeed or fail would not go on.
    /// </summary>
    private sealed class CountingStorage : DatabaseManager
    {
        public int saves;

        public override void SaveUserData(bool updatePaymentStatus, Action? successCallback, Action? errorCallback) => saves++;
    }

    // The shipped resources: the fixture levels come without the sound files.
    private static SceneWorld WithOptionsOpen()
    {
        // The caller owns the returned world and disposes of it.
        var w = new SceneWorld(TestGame.ShippedResources);
        w.BeginLevel();
        w.runtime.GetService<InputState>()!.SimulateKey(Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Step();
        return w;
    }

    [Fact]
    public void The_music_switch_stops_and_starts_the_music_leaves_the_effects_alone_and_saves_each_time()
    {
        using var w = WithOptionsOpen();
        var storage = new CountingStorage();
        // Set after the options are open, so saves made while the level was starting are not in
        // the count.
        w.game.database = storage;
        var sounds = w.game._soundManager;
        Assert.True(sounds.musicSource!.IsPlaying, "the music plays from the start");
        var button = w.Find<ButtonSound>("MusicSwitch");

        // TryPress returns whether the press could be made, so a covered or disabled switch fails
        // here and not in the later checks.
        Assert.True(ScreenPresses.TryPress(button));
        w.Run(0.5);

        Assert.False(w.game.userData.options.isPlayMusick);
        Assert.False(sounds.IsPlayMusic);
        Assert.False(sounds.musicSource.IsPlaying);
        // The preference holds 0 for off and 1 for on, alongside the flag in the user's options;
        // both have to change together.
        Assert.Equal(0, w.app.Prefs.GetInt(SoundManager.PrefMusic));
        Assert.True(sounds.IsPlaySound, "the effects switch is the sound switch's alone");
        Assert.True(w.game.userData.options.isPlaySound);
        Assert.Equal(TopPanel.MusicOffWords, w.topPanel.musicLabel!.Value);
        Assert.Equal(MainScene.MusicOffTexture, w.topPanel.music!.Texture);
        Assert.Equal(TopPanel.SoundOnWords, w.topPanel.soundLabel!.Value);
        // One save for this press; the second press below brings the total to 2.
        Assert.Equal(1, storage.saves);

        Assert.True(ScreenPresses.TryPress(button));
        w.Run(0.5);

        Assert.True(w.game.userData.options.isPlayMusick);
        Assert.True(sounds.musicSource.IsPlaying);
        Assert.Equal(1, w.app.Prefs.GetInt(SoundManager.PrefMusic));
        Assert.Equal(TopPanel.MusicOnWords, w.topPanel.musicLabel.Value);
        Assert.Equal(MainScene.MusicOnTexture, w.topPanel.music.Texture);
        Assert.Equal(2, storage.saves);
    }

    [Fact]
    public void The_sound_switch_leaves_the_music_playing()
    {
        using var w = WithOptionsOpen();
        w.game.database = new CountingStorage();

        Assert.True(ScreenPresses.TryPress(w.Find<ButtonSound>("SoundSwitch")));
        // Half a second gives a wrong reaction in the music time to show before the source is
        // read.
        w.Run(0.5);

        Assert.False(w.game._soundManager.IsPlaySound);
        Assert.True(w.game._soundManager.musicSource!.IsPlaying);
        Assert.Equal(TopPanel.MusicOnWords, w.topPanel.musicLabel!.Value);
    }

    [Fact]
    public void The_options_say_music_off_when_the_game_starts_with_it_off()
    {
        using var w = new SceneWorld(TestGame.ShippedResources);
        w.game._soundManager.IsPlayMusic = false;

        // A second game scene composes the options again, from the switch as it now stands.
        w.runtime.Scenes.LoadSceneAsync(MainScene.Name);
        // The load needs frames to complete; the panel is looked up after them, so that it is the
        // one built with the music already off.
        w.host.Run(2);
        var panel = w.Find<TopPanel>("TopPanel");

        Assert.Equal(TopPanel.MusicOffWords, panel.musicLabel!.Value);
        Assert.Equal(MainScene.MusicOffTexture, panel.music!.Texture);
    }
}
