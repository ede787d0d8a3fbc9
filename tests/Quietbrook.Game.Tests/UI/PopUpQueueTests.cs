/*
 * Checks the order in which a pop-up manager opens, queues, hides and closes its windows. The
 * scripted theory splits a script into steps, Do carries them out on the manager or on a
 * remembered window, and State turns the result into one line to compare. The other tests drive
 * the manager directly for what that line cannot show: fade timing, destroyed or hidden objects,
 * failed shows and a change of scene. Time moves only when a test runs the shared WindowWorld, so
 * the waits between the calls are part of what is tested.
 */
using Quietbrook.Game.Core;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.UI;

public sealed class PopUpQueueTests
{
    private readonly WindowWorld _world = new();
    /// <summary>
    /// Holds the window last made under a name, so that "close A" and "force A" reach the instance
    /// an earlier step made. Naming a window that no earlier step has shown fails the test with a
    /// missing key.
    /// </summary>
    private readonly Dictionary<string, BaseWindow> _byName = new();

    /// <summary>
    /// Runs a script of steps ("show A", "only A" for a window on top, "hideshow A", "close" for the
    /// manager's Close, "close A" and "force A" on the window itself, "wait S" seconds) and reads the
    /// manager back: the current window, the queue front first, and the windows that are open or opening.
    /// </summary>
    [Theory]
    [InlineData("show A", "current=A queue= visible=A")]
    [InlineData("show A; wait 0.6; show B", "current=A queue=B visible=")]
    [InlineData("show A; wait 0.6; show B; wait 0.55", "current=B queue= visible=B")]
    [InlineData("show A; wait 0.6; show B; show C; wait 0.55", "current=C queue=B visible=C")]
    [InlineData("show A; wait 0.6; show B; show C; wait 0.55; close; wait 0.55", "current=B queue= visible=B")]
    [InlineData("show A; wait 0.6; only B; wait 0.6; close B; wait 0.6", "current=A queue= visible=A")]
    [InlineData("show A; wait 0.6; show B; only C; close C; wait 0.6", "current=B queue= visible=B")]
    [InlineData("show A; wait 0.6; close A; wait 0.6", "current= queue= visible=")]
    [InlineData("close", "current= queue= visible=")]
    [InlineData("show A; wait 0.6; hideshow B; wait 0.6", "current=B queue=A visible=B")]
    [InlineData("show A; wait 0.6; hideshow B; wait 0.6; close; wait 0.6", "current=A queue= visible=A")]
    [InlineData("hideshow A", "current=A queue= visible=A")]
    [InlineData("show A; wait 0.6; show B; force A", "current=B queue= visible=B")]
    [InlineData("show A; wait 0.6; show B; wait 0.3; close A; wait 0.25", "current=B queue= visible=B")]
    public void Queue_rule(string script, string expected)
    {
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            Do(step);
        }
        Assert.Equal(expected, State());
    }

    /// <summary>
    /// The closing window gives up its listeners at the moment of the second show, long before it
    /// is gone. The new one already exists by then but stays inactive until the fade is over.
    /// </summary>
    [Fact]
    public void Show_while_a_window_is_current_closes_it_at_once_and_opens_the_new_one_when_it_has_faded_out()
    {
        var a = (ProbeWindow)_world.popUp.show("A", false, null, []);
        _world.Run(0.6);
        var b = (ProbeWindow)_world.popUp.show("B", false, null, []);

        Assert.True(a.IsDeactivated);
        Assert.Equal(1, a.listenersRemoved);
        Assert.False(b.SceneObject.ActiveSelf);

        // The two runs bracket the end of the fade: nothing has changed after 0.45 s, and by 0.55
        // s A is destroyed and B is open.
        _world.Run(0.45);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.Destroyed);

        _world.Run(0.1);
        Assert.True(a.SceneObject.Destroyed);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Same(b, _world.popUp.CurrentWindow);
    }

    /// <summary>
    /// AddWindow by name makes a window and queues it behind A. Handing the same instance back must
    /// leave the queue at one entry, or B would open a second time after being closed.
    /// </summary>
    [Fact]
    public void A_window_already_in_the_queue_is_not_added_twice()
    {
        _world.popUp.show("A", false, null, []);
        _world.popUp.AddWindow("B", null, []);
        var b = _world.popUp.QueuedWindows[0];

        _world.popUp.AddWindow(b);

        Assert.Single(_world.popUp.QueuedWindows);
    }

    /// <summary>
    /// H's template sets hide, so the object survives being closed and the same instance comes back
    /// from the queue once B is gone.
    /// </summary>
    [Fact]
    public void A_hidden_window_is_deactivated_not_destroyed_and_opens_again()
    {
        var h = (ProbeWindow)_world.popUp.show("H", false, null, []);
        _world.Run(0.6);
        _world.popUp.HideAndShow("B", false, null, []);
        _world.Run(0.6);

        Assert.False(h.SceneObject.Destroyed);
        Assert.False(h.SceneObject.ActiveSelf);
        Assert.Equal(1, h.hides);

        // The 1.1 s cover two fades in a row: B going out, then H coming in up to full alpha.
        _world.popUp.Close();
        _world.Run(1.1);

        Assert.Same(h, _world.popUp.CurrentWindow);
        Assert.True(h.SceneObject.ActiveSelf);
        Assert.Equal(1f, h.canvasGroup!.Alpha);
    }

    /// <summary>
    /// Here H is closed for good, with nothing queued to replace it. It stops being the current
    /// window, yet its object is kept inactive.
    /// </summary>
    [Fact]
    public void A_template_that_keeps_its_window_hidden_is_never_destroyed_by_closing()
    {
        var h = _world.popUp.show("H", false, null, []);
        _world.Run(0.6);
        _world.popUp.Close();
        _world.Run(0.6);

        Assert.False(h.SceneObject.Destroyed);
        Assert.False(h.SceneObject.ActiveSelf);
        Assert.Null(_world.popUp.CurrentWindow);
    }

    /// <summary>
    /// The names fail in different ways: "Nowhere" has no template, "a" differs from "A" in case
    /// only, and "Bare" builds an object that carries no window.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("a")]
    [InlineData("Bare")]
    public void A_window_that_cannot_be_made_fails_and_leaves_the_manager_as_it_was(string name)
    {
        var a = _world.popUp.show("A", false, null, []);
        var before = _world.Windows().Count;

        // AddWindow returns nothing, so its lambda ends in a null to fit the delegate type; that
        // return is not reached when the call throws as expected.
        foreach (var attempt in new Func<BaseWindow>[]
        {
            () => _world.popUp.show(name, false, null, []),
            () => _world.popUp.ShowOnly(name, false, null, []),
            () => _world.popUp.HideAndShow(name, false, null, []),
            () => { _world.popUp.AddWindow(name, null, []); return null!; },
        })
        {
            var e = Assert.Throws<KeyNotFoundException>(attempt);
            Assert.Equal("ScreenManager: Show(BaseScreen) failed, screen is Null.", e.Message);
        }
        Assert.Throws<KeyNotFoundException>(() => _world.popUp.ShowWindow(null, false, false));
        // One frame passes before the state is read, so that anything the failed calls left to be
        // done by the next frame would show.
        _world.host.Step();

        Assert.Same(a, _world.popUp.CurrentWindow);
        Assert.Empty(_world.popUp.QueuedWindows);
        Assert.False(a.IsDeactivated);
        // A copy made from a template without a window is not left lying on the canvas.
        Assert.Equal(before, _world.canvas.Transform.ChildCount);
    }

    /// <summary>
    /// If the old manager still listened, the event sent after the scene change would make it open
    /// B from its queue. B hangs under the persistent root, so it is still there to be looked at.
    /// </summary>
    [Fact]
    public void The_manager_stops_listening_for_closed_windows_when_its_scene_goes()
    {
        var dispatcher = _world.gm._GlobalEventDispatcher;
        var old = _world.popUp;
        // A window of the old manager's queue that outlives the scene (it sits on the persistent root).
        var keeper = new SceneObject("Keeper", _world.runtime.Scenes.Persistent, rect: true);
        old.show("A", false, null, []);
        old.AddWindow("B", keeper, []);
        var queued = old.QueuedWindows[0];
        // Without this check the later one, that no listener is left, would also pass if the
        // manager had never listened.
        Assert.True(dispatcher.hasEventListener(GameEvents.CLOSE_PANEL));

        _world.runtime.Scenes.LoadSceneAsync("Empty");
        _world.host.Step();

        Assert.True(old.SceneObject.Destroyed);
        Assert.False(dispatcher.hasEventListener(GameEvents.CLOSE_PANEL));
        dispatcher.dispatchEventWith(GameEvents.CLOSE_PANEL, false, null);
        _world.host.Step();
        Assert.False(queued.SceneObject.ActiveSelf);
        Assert.False(queued.IsVisible);
    }

    /// <summary>
    /// Loading the same scene again replaces the manager. That B opens after A has faded shows that
    /// the new one hears about closed windows itself.
    /// </summary>
    [Fact]
    public void A_new_scene_gets_a_manager_of_its_own_that_opens_its_windows()
    {
        var old = _world.popUp;
        _world.runtime.Scenes.LoadSceneAsync(WindowWorld.SceneName);
        _world.host.Step();
        var fresh = _world.popUp;
        Assert.NotSame(old, fresh);

        var a = fresh.show("A", false, null, []);
        _world.Run(0.6);
        var b = fresh.show("B", false, null, []);
        _world.Run(0.55);

        Assert.True(a.SceneObject.Destroyed);
        Assert.Same(b, fresh.CurrentWindow);
        Assert.True(b.IsVisible);
    }

    /// <summary>
    /// Carries out one step, with the command before the space and its argument after it. An
    /// unknown command throws, so a typing mistake in a script cannot pass unnoticed.
    /// </summary>
    private void Do(string step)
    {
        var parts = step.Split(' ');
        var p = _world.popUp;
        switch (parts[0])
        {
            case "show": _byName[parts[1]] = p.show(parts[1], false, null, []); break;
            case "only": _byName[parts[1]] = p.ShowOnly(parts[1], false, null, []); break;
            case "hideshow": _byName[parts[1]] = p.HideAndShow(parts[1], false, null, []); break;
            // The bare "close" has to be matched before the named one, which would otherwise read
            // a second part that is not there.
            case "close" when parts.Length == 1: p.Close(); break;
            // Closing a window that is already on its way out does not restart its fade: in the
            // last script 0.3 s and 0.25 s make up the 0.55 s after which B is open.
            case "close": _byName[parts[1]].OnDeactivated(false); break;
            // A forced close skips the fade, so its script expects B open with no wait after the
            // step.
            case "force": _byName[parts[1]].OnDeactivated(true); break;
            case "wait": _world.Run(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            default: throw new ArgumentException(step);
        }
    }

    private string State()
    {
        var p = _world.popUp;
        var current = p.CurrentWindow == null ? "" : p.CurrentWindow.Name;
        var queue = string.Join(",", p.QueuedWindows.Select(w => w.Name));
        // A window that is fading out is left out even while it is still the current one: "show A;
        // wait 0.6; show B" reads "current=A queue=B visible=".
        var visible = string.Join(",", _world.Windows().Where(w => w.IsVisible && w.SceneObject.ActiveSelf).Select(w => w.Name));
        return $"current={current} queue={queue} visible={visible}";
    }
}
