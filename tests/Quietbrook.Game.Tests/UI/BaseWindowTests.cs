/*
 * Fixes the timing of a window's life: fade in, listeners wired, fade out, object destroyed.
 * Windows are opened through the world's popUp, and time moves only when a test runs frames, so
 * each check falls at a known point of the half-second fades. "A" opens a ProbeWindow, which
 * counts the wiring, removal and hide calls; the later tests open game windows to check pointer
 * and Enter handling. OnDeactivated(false) closes with a fade and OnDeactivated(true) closes at
 * once.
 */
using Quietbrook.Game.Core;
using Quietbrook.Platform.Input;

namespace Quietbrook.Game.Tests.UI;

public sealed class BaseWindowTests
{
    private readonly WindowWorld _world = new();

    [Fact]
    public void Opening_fades_in_over_half_a_second_and_wires_the_listeners_at_the_end()
    {
        var w = (ProbeWindow)_world.popUp.show("A", false, null, []);

        Assert.Equal(["sfx_window"], _world.sounds.played);
        Assert.True(w.SceneObject.ActiveSelf);
        Assert.Equal(0f, w.canvasGroup!.Alpha);
        Assert.Equal(0f, w.fade!.Alpha);
        // The dimming works through Alpha; the colour's own alpha stays at 1.
        Assert.Equal(1f, w.fade.Color.A);

        _world.Run(0.1);
        // The dimming image is at 0.3 after a tenth of a second, well before the window itself has
        // faded in.
        Assert.Equal(0.3f, w.fade.Alpha);

        _world.Run(0.15);
        Assert.InRange(w.canvasGroup.Alpha, 0.45f, 0.55f);
        Assert.Equal(0, w.listenersWired);

        // At 0.45 s the window is nearly opaque but must not react yet; the next step passes 0.5
        // s, and wiring and IsOpen come together.
        _world.Run(0.2);
        Assert.Equal(0, w.listenersWired);
        Assert.False(w.IsOpen);

        _world.Run(0.06);
        Assert.Equal(1f, w.canvasGroup.Alpha);
        Assert.Equal(1, w.listenersWired);
        Assert.True(w.IsOpen);
    }

    [Fact]
    public void Closing_removes_the_listeners_at_once_fades_out_over_half_a_second_then_goes()
    {
        var closed = _world.Count(GameEvents.CLOSE_PANEL);
        var w = (ProbeWindow)_world.popUp.show("A", false, null, []);
        _world.Run(0.6);
        var hidden = 0;
        w.onHide += () => hidden++;

        w.OnDeactivated(false);

        Assert.Equal(1, w.listenersRemoved);
        Assert.Equal(2, _world.sounds.Count("sfx_window"));
        Assert.False(w.IsVisible);
        _world.Run(0.25);
        // Half way through the close the dimming is already gone while the window is still about
        // half visible. onHide and CLOSE_PANEL wait for the end of the fade.
        Assert.Equal(0f, w.fade!.Alpha);
        Assert.InRange(w.canvasGroup!.Alpha, 0.4f, 0.6f);
        Assert.Equal(0, hidden);
        Assert.Equal(0, closed());

        _world.Run(0.26);
        Assert.True(w.SceneObject.Destroyed);
        Assert.Equal(1, hidden);
        Assert.Equal(1, closed());
        Assert.Equal(1, w.hides);
    }

    [Fact]
    public void A_second_close_while_closing_only_marks_the_window()
    {
        var w = (ProbeWindow)_world.popUp.show("A", false, null, []);
        _world.Run(0.6);
        var hidden = 0;
        w.onHide += () => hidden++;

        w.OnDeactivated(false);
        _world.Run(0.3);
        w.OnDeactivated(false);
        // 0.3 + 0.21 s is just past the first close's half second. Had the second call restarted
        // the fade, the window would last until 0.8 s and the check below would fail.
        _world.Run(0.21);

        Assert.True(w.SceneObject.Destroyed);
        Assert.Equal(1, hidden);
        Assert.Equal(1, w.listenersRemoved);
        Assert.Equal(2, _world.sounds.Count("sfx_window"));
        // Runs past the point where a fade begun by the second call would end, to show that no
        // late onHide follows.
        _world.Run(0.5);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_forced_close_raises_onHide_before_it_returns_and_the_object_goes_at_the_end_of_the_frame()
    {
        var closed = _world.Count(GameEvents.CLOSE_PANEL);
        var w = (ProbeWindow)_world.popUp.show("A", false, null, []);
        _world.Run(0.6);
        var hidden = 0;
        w.onHide += () => hidden++;

        w.OnDeactivated(true);

        // No frame has run since the call, so onHide and CLOSE_PANEL were raised inside it.
        // Destruction waits for the frame, which lets code after a forced close still touch the
        // object.
        Assert.Equal(1, hidden);
        Assert.Equal(1, closed());
        // Once when opening, once when closing.
        Assert.Equal(2, _world.sounds.Count("sfx_window"));
        Assert.Equal(1, w.listenersRemoved);
        Assert.False(w.SceneObject.Destroyed);
        _world.host.Step();
        Assert.True(w.SceneObject.Destroyed);
        Assert.Null(_world.popUp.CurrentWindow);
    }

    [Fact]
    public void A_forced_close_during_the_closing_fade_ends_the_closing_once()
    {
        var w = (ProbeWindow)_world.popUp.show("A", false, null, []);
        _world.Run(0.6);
        var hidden = 0;
        w.onHide += () => hidden++;
        var closed = _world.Count(GameEvents.CLOSE_PANEL);

        w.OnDeactivated(false);
        _world.Run(0.2);
        w.OnDeactivated(true);
        // Runs beyond the end of the interrupted fade, which must not finish a second time and
        // raise both events again.
        _world.Run(0.6);

        Assert.Equal(1, hidden);
        Assert.Equal(1, closed());
    }

    [Fact]
    public void A_window_closed_while_it_is_still_opening_never_wires_its_listeners()
    {
        var w = (ProbeWindow)_world.popUp.show("A", false, null, []);
        // Closes at 0.2 s, before the listeners would be wired at 0.5 s. The run that follows
        // passes that moment, so an opening sequence left running would show up in the count.
        _world.Run(0.2);

        w.OnDeactivated(false);
        _world.Run(0.6);

        Assert.Equal(0, w.listenersWired);
        Assert.Equal(1, w.hides);
        Assert.True(w.SceneObject.Destroyed);
    }

    [Fact]
    public void The_dimming_image_stops_the_pointer_so_nothing_under_an_open_window_is_pressed()
    {
        _world.popUp.show(Game.UI.FactoryPanel.START_LEVEL_PANEL, false, null, []);
        _world.Run(0.6);

        // The topmost hit must be the dimming image itself, since whatever lies under it would
        // otherwise receive the press.
        var hit = _world.ui.Raycast(new System.Numerics.Vector2(0f, -600f));

        Assert.NotNull(hit);
        Assert.Equal("fade", hit.Value.SceneObject.Name);
    }

    [Fact]
    public void Enter_presses_the_main_button_of_the_open_window_on_top_only()
    {
        var input = _world.ui.Input;
        var lose = _world.popUp.show(Game.UI.FactoryPanel.LOOSE_LEVEL, false, null, []);
        var downs = 0;
        lose.mainButton!.OnPointerDown.AddListener(() => downs++);
        _world.Run(0.6);
        // The notice opens over the lose window, which stays open beneath it. Enter must not fall
        // through to that window's main button.
        var notice = _world.popUp.ShowOnly(Game.UI.FactoryPanel.PopUpText, false, null, ["Hello"]);
        _world.Run(0.6);
        input.SimulateKey(Key.Enter);
        _world.host.Step();
        Assert.Equal(0, downs);

        // Nothing closes the notice here: it goes by itself within this time, and the lose window
        // is on top again for the next Enter.
        _world.Run(2.0);
        Assert.True(notice.SceneObject.Destroyed);
        input.SimulateKey(Key.Enter);
        _world.host.Step();
        Assert.Equal(1, downs);
    }

    [Fact]
    public void Enter_pressed_while_a_window_fades_in_is_kept_and_pressed_once_it_is_open()
    {
        var input = _world.ui.Input;
        var lose = _world.popUp.show(Game.UI.FactoryPanel.LOOSE_LEVEL, false, null, []);
        var downs = 0;
        lose.mainButton!.OnPointerDown.AddListener(() => downs++);
        _world.host.Step();

        // Comes one frame into the fade, when the button cannot be pressed yet; the press is held
        // back and delivered once.
        input.SimulateKey(Key.Enter);
        _world.host.Step();
        Assert.Equal(0, downs);

        _world.Run(0.6);
        // The delivered press may itself have closed the window, so either state is accepted.
        Assert.True(lose.IsOpen || lose.IsDeactivated);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void The_key_that_opens_a_window_is_not_pressed_on_it()
    {
        var input = _world.ui.Input;
        var downs = 0;
        Game.UI.BaseWindow? lose = null;
        // The key goes down before the posted callback opens the window, both within the first
        // frame run. Unlike a press made during the fade, this one belongs to what came before and
        // must not be kept for the new window.
        input.SimulateKey(Key.Enter);
        // The window opens in the very frame the key goes down (as a press that opens another window would).
        _world.runtime.Dispatcher.Post(() =>
        {
            lose = _world.popUp.show(Game.UI.FactoryPanel.LOOSE_LEVEL, false, null, []);
            lose.mainButton!.OnPointerDown.AddListener(() => downs++);
        });
        // Runs well past the fade, so a press wrongly held back would have been delivered by now.
        _world.Run(1.0);

        Assert.NotNull(lose);
        Assert.True(lose!.IsOpen);
        Assert.Equal(0, downs);
    }
}
