/*
 * Checks the options when another window is already open: they come in front, take the focus and
 * the keys, and give both back when Escape closes them. At brings the game to a chosen window by
 * playing up to it, Keys feeds key presses one frame at a time, and the tests compare w.Top and
 * the focused button before and after, to show that the window underneath is untouched. The last
 * test turns from input to geometry and compares a window's panel with the top bar on the lowest
 * canvas.
 */
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

public class OptionsOverWindowsTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    /// <summary>
    /// Identifies a focused button by the text below it; "(none)" stands in when there is no button
    /// or no text, so a failed comparison stays readable.
    /// </summary>
    private static string Caption(ButtonSound? b) => b?.SceneObject.GetComponentInChildren<Text>()?.Value ?? "(none)";

    /// <summary>
    /// Each key gets a frame of its own, so a sequence is seen as separate presses; the last step
    /// lets the effects of the final key settle.
    /// </summary>
    private static void Keys(SceneWorld w, params Key[] keys)
    {
        foreach (var k in keys)
        {
            Input(w).SimulateKey(k);
            w.Step();
        }
        w.Step();
    }

    /// <summary>
    /// Leaves the named window open. The start window comes by itself. The other two need a level
    /// with two answers: right and right leads to the win window, right and wrong to the lose
    /// window. Another name would also take the lose path and then wait for a window that does not
    /// come.
    /// </summary>
    private static SceneWorld At(string window)
    {
        var w = new SceneWorld();
        if (window == FactoryPanel.START_LEVEL_PANEL)
        {
            w.WaitForWindow(window);
        }
        else
        {
            w.BeginLevel();
            w.Answer(right: true);
            w.Answer(right: window == FactoryPanel.WIN_LEVEL_PANEL);
            w.WaitForWindow(window);
        }
        w.Step();
        return w;
    }

    [Theory]
    [InlineData(FactoryPanel.START_LEVEL_PANEL, Key.O)]
    [InlineData(FactoryPanel.START_LEVEL_PANEL, Key.F1)]
    [InlineData(FactoryPanel.WIN_LEVEL_PANEL, Key.O)]
    [InlineData(FactoryPanel.LOOSE_LEVEL, Key.F1)]
    public void OAndF1OpenTheOptionsOverAWindowAndEscapeClosesThemFirst(string window, Key key)
    {
        using var w = At(window);
        // Kept so that the later checks can ask for the very same window object, not merely one
        // with the same name.
        var under = w.Top!;
        // The gear is not under the window's dim: a pointer reaches it.
        Assert.True(ScreenPresses.CanPress(w.topPanel.settingsButton));

        Keys(w, key);
        w.RunUntil(() => w.topPanel.shown, what: "the options over " + window);
        w.Step();

        // The options are in front: the focus is theirs, and Enter presses their row, not the window's button.
        var focus = FocusRing.Of(w.runtime)!;
        Assert.Equal(TopPanel.SoundOnWords, Caption(focus.focused));
        // Enter goes to the sound row. Had it reached the window's main button, the window would
        // start closing and the three checks below would fail.
        Keys(w, Key.Enter);
        w.Run(0.5);
        Assert.Same(under, w.Top);
        Assert.True(ScreenPresses.IsOpen(under));
        Assert.True(w.topPanel.shown);

        Keys(w, Key.Escape);
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");
        w.Run(0.5);

        // Escape closed what was on top: the window is still there, and no exit window came.
        Assert.Same(under, w.Top);
        Assert.True(ScreenPresses.IsOpen(under));
        Assert.Null(w.runtime.Find(FactoryPanel.EXIT));
        Assert.True(ScreenPresses.CanPress(w.topPanel.settingsButton));
        // The focus returns to the window's main button, so Enter works there again.
        Assert.Equal(ScreenPresses.MainButton(under), focus.focused);
    }

    [Fact]
    public void TheSupportWindowOpenedFromTheOptionsOverAWindowComesOverThemAndEscapeClosesEachInTurn()
    {
        using var w = At(FactoryPanel.START_LEVEL_PANEL);
        var start = w.Top!;
        Keys(w, Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        var focus = FocusRing.Of(w.runtime)!;
        // Tabs until the support entry has the focus. The limit of 20 keeps a missing entry from
        // looping forever; the wait for the support window would then fail instead.
        for (var i = 0; i < 20 && Caption(focus.focused) != SupportEntry.Caption; i++)
        {
            Keys(w, Key.Tab);
        }
        Keys(w, Key.Enter);
        var support = w.WaitForWindow(FactoryPanel.SUPPORT);
        w.Step();
        // The options are still shown but marked as covered, which is the state in which O has to
        // leave them alone.
        Assert.True(w.topPanel.covered);
        // O is the support window's to ignore: the options stay open under it.
        Keys(w, Key.O);
        w.Run(0.5);
        Assert.True(w.topPanel.shown);

        Keys(w, Key.Escape);
        w.RunUntil(() => support.SceneObject.Destroyed, what: "the support window to close");
        w.Step();
        Assert.True(w.topPanel.shown);
        // The focus comes back to the row that opened the support window, not to the first row.
        Assert.Equal(SupportEntry.Caption, Caption(focus.focused));

        Keys(w, Key.Escape);
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");
        Assert.Same(start, w.Top);
    }

    [Fact]
    public void TheOptionsOpenOverTheExitWindowAndEscapeClosesThemBeforeItMeansStay()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        // Here the first Escape opens the exit window. The later one, with the options in front,
        // must close those and leave the exit window where it is.
        Keys(w, Key.Escape);
        var exit = w.WaitForWindow(FactoryPanel.EXIT);
        w.Step();

        Keys(w, Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options over the exit window");
        Keys(w, Key.Escape);
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");
        w.Run(0.3);

        Assert.Same(exit, w.Top);
        Assert.True(ScreenPresses.IsOpen(exit));
    }

    [Theory]
    [InlineData(FactoryPanel.START_LEVEL_PANEL)]
    [InlineData(FactoryPanel.LOOSE_LEVEL)]
    [InlineData(FactoryPanel.SUPPORT)]
    [InlineData(FactoryPanel.PAST_CONVERSATIONS)]
    [InlineData(FactoryPanel.NO_LEVELS)]
    [InlineData(FactoryPanel.EXIT)]
    public void OnTheShortestCanvasAWindowKeepsBelowTheTopBarDrawnOverIt(string name)
    {
        using var w = new SceneWorld();
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        // Set before the other windows are created; the start window is already open, so it has to
        // adapt to the new height while standing.
        UiSystem.Of(w.runtime).CanvasHeight = CanvasSize.MinHeight;
        // The text argument is passed to whichever window is asked for, so one call serves the
        // whole list of names.
        var window = name == FactoryPanel.START_LEVEL_PANEL ? w.Top! : w.popUps.ShowOnly(name, false, null, ["Ads are temporarily unavailable"]);
        w.Run(0.6);

        var bar = Bounds(w.topPanel.SceneObject.RectTransform);
        var panel = Bounds(window.Transform.Find("Panel")!.SceneObject.RectTransform);

        // The panel's top must lie at least PanelRoom.BarAir below the bar's lower edge, with 0.01
        // for rounding.
        Assert.True(panel.YMax <= bar.YMin - PanelRoom.BarAir + 0.01f, $"{name} reaches up to {panel.YMax}, the bar's lower edge is at {bar.YMin}");
        // Later siblings are drawn over earlier ones, so the bar needs the higher index.
        Assert.True(w.topPanel.Transform.GetSiblingIndex() > window.Transform.GetSiblingIndex(), "the bar is drawn under the window");
    }

    /// <summary>
    /// The local rectangle carried into canvas space, so that the bar and the panel can be compared
    /// although they have different parents.
    /// </summary>
    private static CanvasRect Bounds(RectTransform r)
    {
        var (x, y, width, height) = r.LocalRect;
        return CanvasRect.Bounds(r.LocalToCanvas(), x, y, width, height);
    }
}
