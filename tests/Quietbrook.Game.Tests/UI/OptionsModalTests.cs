/*
 * Checks that the open options keep input from the answers behind them, and that the panel, the
 * captions and the start and win windows use the right words. The modal tests share
 * WithOptionsOverTheAnswers, which waits for settled answer buttons before it opens the options: a
 * press that goes unanswered then proves the options blocked it, not that the buttons were not
 * ready. The wording tests compare against constants in TopPanel and WindowTemplates, or read the
 * text components under a window.
 */
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The options in front of the game: what is behind takes nothing, and they say what they do.</summary>
public class OptionsModalTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    private static SceneWorld WithOptionsOverTheAnswers()
    {
        var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");
        // Opens the options by the settings button, and so also proves that the button can be
        // reached during a level.
        Assert.True(ScreenPresses.TryPress(w.topPanel.settingsButton));
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Step();
        return w;
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key 1")]
    [InlineData("key Right")]
    [InlineData("bot's press")]
    public void WhileTheOptionsAreOpenNothingBehindThemIsAnswered(string how)
    {
        using var w = WithOptionsOverTheAnswers();
        var answers = 0;
        // Both outcomes are counted, because which side holds the right answer does not matter
        // here: any answer at all is a failure.
        w.hud.OnTrueAnswer += () => answers++;
        w.hud.OnFalseAnswer += () => answers++;
        var keys = w.Find<KeyboardControls>("Board");
        Assert.True(w.topPanel.dim!.SceneObject.ActiveSelf);
        Assert.True(w.topPanel.dim.Alpha > 0.3f, "the game behind is dimmed");

        switch (how)
        {
            case "pointer":
                // Taps the spot where the left answer lies, so the tap goes through the ordinary
                // hit order and must be caught by what is in front.
                Input(w).SimulateTap(ScreenPresses.Centre(keys.LeftAnswer()!));
                break;
            case "key 1":
                Input(w).SimulateKey(Key.Digit1);
                break;
            case "key Right":
                Input(w).SimulateKey(Key.Right);
                break;
            default:
                // A press made by code has to be refused outright, not accepted and then ignored.
                Assert.False(ScreenPresses.TryPress(w.hud.rightButton));
                break;
        }
        w.Run(0.5);

        Assert.Equal(0, answers);
        // The input must not have closed the options either.
        Assert.True(w.topPanel.shown);
    }

    [Fact]
    public void TheCloseButtonClosesTheOptionsAndTheAnswersTakePressesAgain()
    {
        using var w = WithOptionsOverTheAnswers();
        var close = w.Find<ButtonSound>("OptionsClose");

        Assert.True(ScreenPresses.TryPress(close));
        // Waits on optionsUp, not shown: the answers are tried once the panel is no longer up,
        // with 0.3 s more for it to settle.
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");
        w.Run(0.3);

        Assert.False(w.topPanel.dim!.SceneObject.ActiveSelf);
        Assert.True(ScreenPresses.TryPress(w.hud.rightButton));
    }

    [Fact]
    public void TheSoundSwitchSaysItsStateInWords()
    {
        using var w = WithOptionsOverTheAnswers();
        Assert.Equal(TopPanel.SoundOnWords, w.topPanel.soundLabel!.Value);

        // The handler is called directly, and the label is expected to have changed by the time it
        // returns, without a frame in between.
        w.topPanel.onClickSound();
        Assert.Equal(TopPanel.SoundOffWords, w.topPanel.soundLabel.Value);
        w.topPanel.onClickSound();
        Assert.Equal(TopPanel.SoundOnWords, w.topPanel.soundLabel.Value);
    }

    /// <summary>
    /// The caption stops at 5: levels 6 and 40 both give "Patient 5", while 1, 4 and 5 name
    /// themselves.
    /// </summary>
    [Theory]
    [InlineData(1, "Patient 1")]
    [InlineData(4, "Patient 4")]
    [InlineData(5, "Patient 5")]
    [InlineData(6, "Patient 5")]
    [InlineData(40, "Patient 5")]
    public void TheCaptionNeverNamesAPatientPastTheLast(int level, string caption) =>
        Assert.Equal(caption, TopPanel.CaptionFor(level));

    [Fact]
    public void WinningTheLastLevelSaysItWasTheLastAndTheBarStillNamesTheLastPatient()
    {
        // Plays right answers by itself for one level, starting at the last, so the run ends in
        // the win window that has no level after it.
        var play = new AutoPlay(AutoPlayMode.Right, maxLevels: 1);
        using var w = new SceneWorld(TestGame.ShippedResources, level: GameManager.MAX_LEVEL, autoplay: play);

        // Being on top is not enough; the window must also be open for presses before its texts
        // are read. The limit is long because a whole conversation is played first.
        w.RunUntil(() => w.Top is { } t && t.Name == FactoryPanel.WIN_LEVEL_PANEL && ScreenPresses.IsOpen(t), seconds: 300, what: "the last win");
        var win = w.Top!;

        var texts = new List<Text>();
        win.SceneObject.GetComponentsInChildren(texts);
        // The texts are joined so that one search covers the whole window, wherever a phrase is
        // placed.
        var all = string.Join(" | ", texts.Select(t => t.Value));
        Assert.Contains(WindowTemplates.LastWinText, all);
        Assert.Contains(WindowTemplates.LastWinButton, all);
        Assert.DoesNotContain(WindowTemplates.WinButton, all);
        Assert.DoesNotContain("new is waiting", all);
        // Winning must not push the bar's caption on to a sixth patient.
        Assert.Equal("Patient 5", w.topPanel.level!.Value);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OnlyTheVeryFirstStartWindowExplainsHowToPlay(int level, bool explains)
    {
        using var w = new SceneWorld(level: level);
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);

        var texts = new List<Text>();
        start.SceneObject.GetComponentsInChildren(texts);
        Assert.Equal(explains, texts.Any(t => t.Value == WindowTemplates.FirstStartText));
        // The two texts exclude each other: level 1 shows the explanation and not the usual text,
        // level 2 the reverse.
        Assert.Equal(!explains, texts.Any(t => t.Value == WindowTemplates.StartText));
    }
}
