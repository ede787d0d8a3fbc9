/*
 * Checks the options panel that opens and closes under the top bar, the pause events sent around
 * it, the level caption and the sound switch. Each test builds its own SceneWorld, calls the
 * panel's handlers directly and moves time on with Run, RunUntil or Step before it reads
 * positions, alphas and flags that change over time. Tests that check pause events call Listen
 * before the first click, because it hears only what is sent after it subscribes.
 */
using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;

namespace Quietbrook.Game.Tests.UI;

public class TopPanelTests
{
    /// <summary>The time of every pause event, as the board hears them.</summary>
    private static List<(double time, string name)> Listen(SceneWorld w)
    {
        var heard = new List<(double, string)>();
        var events = w.game._GlobalEventDispatcher;
        events.addEventListener(BoardEvent.BOARD_PAUSE, _ => heard.Add((w.now, BoardEvent.BOARD_PAUSE)));
        events.addEventListener(BoardEvent.BOARD_REMOVE_PAUSE, _ => heard.Add((w.now, BoardEvent.BOARD_REMOVE_PAUSE)));
        // The handlers go on adding to this same list after it is returned, so a test subscribes
        // once and reads it again as time passes.
        return heard;
    }

    private static float OptionsY(SceneWorld w) => w.topPanel.Options!.Transform.LocalPosition.Y;

    /// <summary>
    /// Calls the handler without any pointer input. The same call opens or closes, depending on the
    /// panel's state.
    /// </summary>
    private static void Click(SceneWorld w) => w.topPanel.onClickOptions();

    [Fact]
    public void TheOptionsStartAboveOpenAt155AndCloseTo371WithThePauseAroundThem()
    {
        using var w = new SceneWorld();
        var heard = Listen(w);
        Assert.Equal(TopPanel.StartY, OptionsY(w));
        Assert.Equal(0f, w.topPanel.optionsCanvas!.Alpha);

        // Taken before the click, so the 1.2 to 1.25 seconds checked below span the whole opening,
        // fade included.
        var opened = w.now;
        Click(w);
        // No time has run since the click, so the pause must be sent within the click itself.
        Assert.Equal(new[] { BoardEvent.BOARD_PAUSE }, heard.Select(h => h.name));
        w.Run(0.2 + 0.05);
        Assert.Equal(1f, w.topPanel.optionsCanvas.Alpha);
        Assert.True(OptionsY(w) < TopPanel.StartY);
        w.RunUntil(() => w.topPanel.shown, what: "the options to open");
        Assert.InRange(w.now - opened, 1.2, 1.25);
        Assert.Equal(TopPanel.OpenY, OptionsY(w));
        Assert.Equal(LevelStatus.PAUSE, w.board.levelStatus);

        var closing = w.now;
        Click(w);
        // Stops short of the 1.0 second at which play resumes, to show that the board stays paused
        // while the panel is still closing.
        w.Run(0.9);
        Assert.Single(heard, h => h.name == BoardEvent.BOARD_PAUSE);
        Assert.DoesNotContain(heard, h => h.name == BoardEvent.BOARD_REMOVE_PAUSE);
        w.RunUntil(() => !w.topPanel.animating, what: "the options to close");

        Assert.Equal(TopPanel.ClosedY, OptionsY(w));
        Assert.False(w.topPanel.shown);
        var resumed = Assert.Single(heard, h => h.name == BoardEvent.BOARD_REMOVE_PAUSE).time;
        Assert.InRange(resumed - closing, 1.0, 1.05);
        Assert.Equal(LevelStatus.PLAY, w.board.levelStatus);
        w.Run(0.3);
        Assert.Equal(0f, w.topPanel.optionsCanvas.Alpha);

        // Every later opening starts from where the panel closed.
        Click(w);
        w.Run(0.25);
        Assert.InRange(OptionsY(w), TopPanel.OpenY, TopPanel.ClosedY);
        w.RunUntil(() => w.topPanel.shown);
        Assert.Equal(TopPanel.OpenY, OptionsY(w));
    }

    [Fact]
    public void ASecondPressWhileThePanelMovesIsIgnored()
    {
        using var w = new SceneWorld();
        var heard = Listen(w);

        Click(w);
        w.Run(0.5);
        // Half a second falls inside the opening of about 1.2 seconds. Had this press closed the
        // panel, it would not be shown at 2.0 seconds, and a resume event would make two entries
        // in the list.
        Click(w);
        w.Run(1.5);

        Assert.True(w.topPanel.shown);
        Assert.Equal(TopPanel.OpenY, OptionsY(w));
        Assert.Single(heard);
    }

    [Fact]
    public void TheSettingsGearTurnsWhileThePanelMoves()
    {
        using var w = new SceneWorld();
        var gear = w.topPanel.settingButton!.Transform;

        Click(w);
        w.Run(1.05);
        Assert.Equal(-180f, gear.LocalEulerAngles.Z, 3);
        // The gear has finished turning by 1.05 seconds but the panel is not open until about 1.2,
        // and a click before then would be ignored.
        w.RunUntil(() => w.topPanel.shown);
        Click(w);
        w.Run(1.05);

        Assert.Equal(0f, gear.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void TheCaptionNamesThePatientAndFollowsTheLevelWhenTheNextOneBegins()
    {
        using var w = new SceneWorld(level: 4);

        Assert.Equal("Patient 4", w.topPanel.level!.Value);
        w.game.userData.nextLevel();
        // Advancing the saved level alone leaves the caption as it was; it changes only once the
        // board loads the next level.
        Assert.Equal("Patient 4", w.topPanel.level.Value);
        w.board.LoadNextLevel();
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        Assert.Equal("Patient 5", w.topPanel.level.Value);
    }

    [Fact]
    public void WithReducedMotionTheOptionsOpenAndCloseAsSoonAsTheyHaveFaded()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        ComfortSettings.Of(w.runtime).reducedMotion = true;

        w.topPanel.onClickOptions();
        w.Run(TopPanel.FadeSeconds + 0.05);
        Assert.True(w.topPanel.shown);
        Assert.False(w.topPanel.animating);

        w.topPanel.onClickOptions();
        // Checked before any time runs: the click itself must clear this flag, while the fade
        // still has to play out.
        Assert.False(w.topPanel.optionsUp);
        w.Run(TopPanel.FadeSeconds + 0.05);
        Assert.Equal(0f, w.topPanel.optionsCanvas!.Alpha);
        Assert.Equal(LevelStatus.PLAY, w.board.levelStatus);
    }

    [Fact]
    public void WithoutASoundDeviceTheSwitchSaysSoInsteadOfOn()
    {
        using var w = new SceneWorld();
        w.topPanel.soundCheck();
        Assert.Equal(TopPanel.SoundOnWords, w.topPanel.soundLabel!.Value);

        w.runtime.SetService<Quietbrook.Platform.Audio.IAudioBackend>(new Quietbrook.Platform.Audio.SilentAudioBackend());
        // The label is worked out when soundCheck runs, so it must be called again after the audio
        // service is replaced.
        w.topPanel.soundCheck();
        Assert.Equal("No sound device", w.topPanel.soundLabel.Value);
    }

    [Fact]
    public void TheStartWindowRenamesTheBarAsItOpens()
    {
        using var w = new SceneWorld(level: 2);
        // A wrong caption is planted so that the final check passes only if opening the window
        // rewrites it.
        w.topPanel.level!.Value = "Patient 1";

        w.popUps.ShowOnly(FactoryPanel.START_LEVEL_PANEL, false, null, []);
        w.Step();

        Assert.Equal("Patient 2", w.topPanel.level.Value);
    }

    private sealed class CountingStorage : DatabaseManager
    {
        public int saves;

        /// <summary>
        /// Counts the call and does nothing else: neither callback is invoked, so code that waits
        /// for one would not go on.
        /// </summary>
        public override void SaveUserData(bool updatePaymentStatus, Action? successCallback, Action? errorCallback) => saves++;
    }

    [Fact]
    public void TheSoundSwitchTurnsSoundOnShowsItAndSavesOnce()
    {
        using var w = new SceneWorld();
        var storage = new CountingStorage();
        w.game.database = storage;
        // The saved option and the sound manager hold separate flags. Both start off, so the click
        // has to change each of them.
        w.game.userData.options.isPlaySound = false;
        w.game._soundManager.IsPlaySound = false;

        w.topPanel.onClickSound();

        Assert.True(w.game.userData.options.isPlaySound);
        Assert.True(w.game._soundManager.IsPlaySound);
        Assert.Equal(MainScene.SoundOnTexture, w.topPanel.sound!.Texture);
        // Read before the second click, so the one save belongs to the first click alone.
        Assert.Equal(1, storage.saves);
        w.topPanel.onClickSound();
        Assert.Equal(MainScene.SoundOffTexture, w.topPanel.sound.Texture);
        Assert.False(w.game.userData.options.isPlaySound);
    }
}
