/*
 * Drives the focus ring through simulated key presses in a whole game scene and checks which
 * button holds the focus, whether the ring shows and what a press does. Most tests start from the
 * lose window, reached by one right and one wrong answer; the last uses the options panel. Buttons
 * are told apart by caption, so the expected strings spell out the focus order. The scene moves
 * only when stepped, so each simulated key is followed by a step before anything is read.
 */
using Quietbrook.Game.Core;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

public class FocusRingTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    /// <summary>
    /// A missing button and a button without text both give "(none)", so a failed comparison still
    /// prints something readable.
    /// </summary>
    private static string Caption(ButtonSound? b) => b?.SceneObject.GetComponentInChildren<Text>()?.Value ?? "(none)";

    private static SceneWorld AtLoseWindow()
    {
        var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: false);
        w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        w.Step();
        return w;
    }

    /// <summary>
    /// Keys are names parted by spaces, each given its own step so that presses act one after
    /// another. Shift+Tab is handled apart because it is no Key name and Enum.Parse would throw on
    /// it. An empty string presses nothing but still takes the closing step.
    /// </summary>
    private static void Keys(SceneWorld w, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (k == "Shift+Tab")
            {
                Input(w).SimulateKey(Key.Tab, Key.Shift);
            }
            else
            {
                Input(w).SimulateKey(Enum.Parse<Key>(k));
            }
            w.Step();
        }
        w.Step();
    }

    /// <summary>
    /// The first key only brings up the ring on the button already focused; later ones move it.
    /// Five Tabs therefore go ring, review, give up, support and back round to continue, and two
    /// Shift+Tabs land on support, the last button.
    /// </summary>
    [Theory]
    [InlineData("", WindowTemplates.LooseContinueButton, false)]
    [InlineData("Tab", WindowTemplates.LooseContinueButton, true)]
    [InlineData("Tab Tab", ReviewOpener.Caption, true)]
    [InlineData("Tab Tab Tab", WindowTemplates.LooseGiveUpButton, true)]
    [InlineData("Tab Tab Tab Tab", SupportEntry.Caption, true)]
    [InlineData("Tab Tab Tab Tab Tab", WindowTemplates.LooseContinueButton, true)]
    [InlineData("Shift+Tab", WindowTemplates.LooseContinueButton, true)]
    [InlineData("Shift+Tab Shift+Tab", SupportEntry.Caption, true)]
    [InlineData("Tab Tab Shift+Tab", WindowTemplates.LooseContinueButton, true)]
    [InlineData("Down Down", ReviewOpener.Caption, true)]
    [InlineData("Up Up", SupportEntry.Caption, true)]
    [InlineData("Right Right Left", WindowTemplates.LooseContinueButton, true)]
    public void TabShiftTabAndTheArrowsMoveTheFocusRoundAWindowsButtons(string keys, string focused, bool ring)
    {
        using var w = AtLoseWindow();
        var focus = FocusRing.Of(w.runtime)!;

        Keys(w, keys);

        Assert.Equal(focused, Caption(focus.focused));
        Assert.Equal(ring, focus.ringShown);
    }

    [Fact]
    public void FocusChangedSaysWhereTheFocusWentAndWhereItCameBack()
    {
        using var w = AtLoseWindow();
        var said = new List<string>();
        // Added once the window is open, so its first focus is not in the list. "(nothing)" marks
        // a null button, apart from the "(none)" of one without a caption.
        FocusRing.Of(w.runtime)!.focusChanged += (b, _) => said.Add(b == null ? "(nothing)" : Caption(b));

        Keys(w, "Tab Tab Enter");
        w.RunUntil(() => w.Top?.Name == FactoryPanel.REVIEW && ScreenPresses.IsOpen(w.Top), what: "the review");
        Keys(w, "Escape");
        w.RunUntil(() => w.Top?.Name == FactoryPanel.LOOSE_LEVEL, what: "the lose window again");
        w.Step();

        // The player's two moves, the review's Close where the focus rests, nothing in front while
        // the review closes, and the way back to what opened it.
        Assert.Equal([WindowTemplates.LooseContinueButton, ReviewOpener.Caption, "Close", "(nothing)", ReviewOpener.Caption], said);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpacePressesTheFocusedButtonStartOver(Key press)
    {
        using var w = AtLoseWindow();
        Keys(w, "Tab Tab Tab");

        Input(w).SimulateKey(press);
        w.RunUntil(() => w.Events().Contains("LevelReplay level=1"), what: "the level to start over");

        // The calls are joined so that the name is found inside any of them; on the list itself
        // only a whole equal entry would count.
        Assert.DoesNotContain("ShowRewardedAd", string.Join(",", w.analytics.calls));
    }

    [Fact]
    public void TheOptionsTakeTheFocusAndEnterPressesTheirButtons()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        Input(w).SimulateKey(Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Step();
        var focus = FocusRing.Of(w.runtime)!;
        Assert.Equal(TopPanel.SoundOnWords, Caption(focus.focused));
        // Opened by a key: the ring is there at once, and the first key moves it.
        Assert.True(focus.ringShown);

        Keys(w, "Down");
        Assert.Equal(TopPanel.MusicOnWords, Caption(focus.focused));
        Keys(w, "Down");
        Assert.Equal("Text size: normal", Caption(focus.focused));
        Keys(w, "Enter");
        w.Run(0.4);
        Assert.Equal(TextSize.Large, ComfortSettings.Of(w.runtime).textSize);

        // Going back from the text size row reaches the music row, which shows that Enter left the
        // focus where it was.
        Keys(w, "Shift+Tab");
        Assert.Equal(TopPanel.MusicOnWords, Caption(focus.focused));
        Keys(w, "Shift+Tab");
        Assert.Equal(TopPanel.SoundOnWords, Caption(focus.focused));
        // Up from the first button wraps round to the last.
        Keys(w, "Up");
        Assert.Equal("Close", Caption(focus.focused));
        Keys(w, "F1");
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");
    }
}
