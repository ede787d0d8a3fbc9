/*
 * Checks how the way a window was opened decides whether the focus ring shows, and where the ring
 * returns when a window over the options closes. A key press that opens a window leaves the ring
 * visible in the next one, while a pointer's tap hides it until a key is used. Each test builds
 * its own scene, sends keys or a tap, and waits for the window before reading the focus.
 */
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

public class KeyedFocusTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    private static string Caption(ButtonSound? b) => b?.SceneObject.GetComponentInChildren<Text>()?.Value ?? "(none)";

    /// <summary>
    /// Takes plain Key names only; a combination such as Shift+Tab would make Enum.Parse throw.
    /// </summary>
    private static void Keys(SceneWorld w, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Input(w).SimulateKey(Enum.Parse<Key>(k));
            w.Step();
        }
        w.Step();
    }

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

    [Fact]
    public void AWindowOpenedByAKeyShowsTheRingOnItsMainButtonAtOnce()
    {
        using var w = AtLoseWindow();
        var focus = FocusRing.Of(w.runtime)!;

        // Start over, by the keys: the start window that follows shows where the focus is.
        Keys(w, "Tab Tab Tab Enter");
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        w.Step();

        Assert.True(focus.ringShown);
        Assert.Same(ScreenPresses.MainButton(start), focus.focused);
    }

    [Fact]
    public void AfterAPointersPressTheNextWindowWaitsForAKeyToShowTheRing()
    {
        using var w = AtLoseWindow();
        var focus = FocusRing.Of(w.runtime)!;
        // Brings the ring up first, so that finding it hidden at the end shows the tap's effect.
        Keys(w, "Tab");
        var giveUp = ScreenPresses.Buttons(w.Top!).First(b => Caption(b) == WindowTemplates.LooseGiveUpButton);

        Input(w).SimulateTap(ScreenPresses.Centre(giveUp));
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        w.Step();

        Assert.False(focus.ringShown);
    }

    [Fact]
    public void TheRingComesBackOnNeedSupportAfterTheSupportWindowOpenedFromTheOptionsCloses()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        Keys(w, "O");
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        var focus = FocusRing.Of(w.runtime)!;
        var moves = 0;
        Keys(w, "Tab");
        // Searches by caption, so the test does not depend on the order of the options. At most 20
        // more Tabs are sent, which keeps a missing button from looping for ever.
        while (Caption(focus.focused) != SupportEntry.Caption && moves++ < 20)
        {
            Keys(w, "Tab");
        }
        var need = focus.focused;
        Keys(w, "Enter");
        w.WaitForWindow(FactoryPanel.SUPPORT);
        w.Step();
        Assert.True(focus.ringShown);

        Keys(w, "Escape");
        // The options panel does not count as a window here: Top is null while the panel is still
        // shown.
        w.RunUntil(() => w.Top == null, what: "the support window to close");
        w.Step();
        w.Step();

        Assert.True(w.topPanel.shown);
        // Compares the button object itself, not its caption.
        Assert.Same(need, focus.focused);
        Assert.True(focus.ringShown);
        // The ring sits in the focused button as its first child, so this proves it is on that
        // very button and not merely flagged as shown.
        Assert.Equal(FocusRing.RingName, need!.Transform.GetChild(0).SceneObject.Name);
    }
}
