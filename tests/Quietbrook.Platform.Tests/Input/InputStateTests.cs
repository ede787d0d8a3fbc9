/*
 * Drives an InputState by hand and checks what it shows frame by frame. Input arrives in two ways:
 * as events, which may have to wait for a later frame, and as states given through SetKey,
 * SetTouches and MovePointer, which are set within the current one. BeginFrame moves time on, so
 * its place among the calls decides what an assertion sees. Each test builds its own InputState,
 * so nothing carries over between them.
 */
using System.Numerics;
using Quietbrook.Platform.Input;

namespace Quietbrook.Platform.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// The three simulated events are queued before the first frame and come out one per
    /// BeginFrame: press, move, release. Were they merged, the press and the release would fall in
    /// one frame and the held state between them would be lost.
    /// </summary>
    [Fact]
    public void PointerEdgesLastOneFrame()
    {
        var input = new InputState();
        input.SimulatePress(new Vector2(10, 20));
        input.SimulateMove(new Vector2(15, 20));
        input.SimulateRelease();

        input.BeginFrame();
        Assert.True(input.PointerDown && input.PointerHeld && !input.PointerUp);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        input.BeginFrame();
        Assert.True(!input.PointerDown && input.PointerHeld && input.PointerMoved);
        // The delta is measured from the frame before: 15 - 10 = 5 across and 0 down.
        Assert.Equal(new Vector2(5, 0), input.PointerDelta);
        input.BeginFrame();
        Assert.True(input.PointerUp && !input.PointerHeld);
        // With the queue empty, one more frame clears the release and the movement.
        input.BeginFrame();
        Assert.False(input.PointerUp || input.PointerDown || input.PointerMoved);
    }

    [Fact]
    public void TouchesBeginMoveStayAndEndOnce()
    {
        var input = new InputState();

        input.BeginFrame();
        input.SetTouches([new TouchPoint(7, new Vector2(0, 0))]);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        input.BeginFrame();
        // Finger 7 is known by its id, so its second report is a move of 30 - 0 = 30, while finger
        // 8 is new and begins.
        input.SetTouches([new TouchPoint(7, new Vector2(30, 0)), new TouchPoint(8, new Vector2(1, 1))]);
        Assert.Equal((TouchPhase.Moved, new Vector2(30, 0)), (input.GetTouch(0).Phase, input.GetTouch(0).DeltaPosition));
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);

        input.BeginFrame();
        // Finger 7 is missing from the list, which is how a lift is told. It is reported one last
        // time as Ended, at its last position (30, 0) and after the live touch, so the count is 2
        // though one touch was handed in.
        input.SetTouches([new TouchPoint(8, new Vector2(1, 1))]);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal((7, TouchPhase.Ended, new Vector2(30, 0)), (input.GetTouch(1).FingerId, input.GetTouch(1).Phase, input.GetTouch(1).Position));

        input.BeginFrame();
        // Only finger 8 ends here: finger 7 has had its Ended frame and must not get another.
        input.SetTouches([]);
        Assert.Equal((1, TouchPhase.Ended), (input.TouchCount, input.GetTouch(0).Phase));
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void KeysGoDownOnceAndEscapeIsTheBackKey()
    {
        var input = new InputState();

        input.BeginFrame();
        input.SetKey(Key.Escape, true);
        Assert.True(input.BackPressed && input.GetKey(Key.Escape));
        input.BeginFrame();
        // Reporting a held key again is no new press: without a press event, down comes from the
        // change since the frame before.
        input.SetKey(Key.Escape, true);
        Assert.False(input.BackPressed);
        Assert.True(input.GetKey(Key.Escape));

        // A simulated key is queued, so it has to come before the BeginFrame that shows it. One
        // frame later it is up again without a release call.
        input.SimulateKey(Key.Digit2);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Digit2));
        input.BeginFrame();
        Assert.False(input.GetKey(Key.Digit2));
    }

    /// <summary>
    /// Down and held are decided apart. Held follows the state set last, while a press event makes
    /// down true even if that state never changed: true, true with an event is a second press, and
    /// false, false with one is a press that is not held.
    /// </summary>
    [Theory]
    // Held last frame, held now: whether a press event came decides (a release and a new press in between).
    [InlineData(false, false, true, true, false)]
    [InlineData(false, true, true, true, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, false, false, false, false)]
    public void A_press_event_is_a_press_even_when_the_key_was_up_again_by_frame_time(bool heldBefore, bool heldNow, bool pressEvent, bool down, bool held)
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.V, heldBefore);

        // This frame boundary makes heldBefore the earlier state; without it both SetKey calls
        // would land in one frame.
        input.BeginFrame();
        input.SetKey(Key.V, heldNow);
        if (pressEvent)
        {
            input.PressKey(Key.V);
        }

        Assert.Equal((down, held), (input.GetKeyDown(Key.V), input.GetKey(Key.V)));
        // The press is this frame's only.
        input.BeginFrame();
        input.SetKey(Key.V, false);
        Assert.False(input.GetKeyDown(Key.V));
    }

    // Events handed over before the first frame is read; then, frame by frame, what V shows:
    // D went down this frame, H held, . neither. "V+"/"V-" are the window's press and release of V,
    // "v!" a press taken from a queue (with no word of the held state), "vH" the held state read as down.
    [Theory]
    [InlineData("V+ V-", "DH . .")]
    [InlineData("V+ V- V+ V-", "DH . DH . .")]
    [InlineData("V+ V+ V+", "DH H H")]
    [InlineData("V-", ". .")]
    [InlineData("V+ V- V-", "DH . .")]
    [InlineData("v! v!", "D D .")]
    [InlineData("vH v!", "DH H")]
    [InlineData("vH v! v!", "DH DH H")]
    public void Every_press_the_window_reports_is_a_press_of_its_own_frame(string events, string frames)
    {
        // The frame is open before the events come, so the first one applies at once and is
        // sampled before the next BeginFrame. In "V+ V- V+ V-" the first press shows as DH, the
        // three later events take a frame each, and the fifth frame is idle.
        var input = new InputState();
        input.BeginFrame();
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "V+":
                case "V-":
                    input.KeyEvent(Key.V, e == "V+");
                    break;
                case "v!":
                    input.PressKey(Key.V);
                    break;
                case "vH":
                    // In "vH v! v!" the held state and the first queued press count as one press.
                    // The second v! takes the next frame, hence DH DH H.
                    input.SetKey(Key.V, true);
                    break;
            }
        }
        var seen = new List<string>();
        foreach (var _ in frames.Split(' '))
        {
            var shown = (input.GetKeyDown(Key.V) ? "D" : "") + (input.GetKey(Key.V) ? "H" : "");
            seen.Add(shown.Length == 0 ? "." : shown);
            input.BeginFrame();
        }
        Assert.Equal(frames, string.Join(' ', seen));
        Assert.Equal(0, input.PendingEvents);
    }

    [Fact]
    public void A_chord_sent_at_once_keeps_its_modifier_held_while_its_key_goes_down()
    {
        // Events of different keys may share a frame, so both presses apply at once. Tab's release
        // waits because Tab went down in this frame, and Shift's must wait behind it, or Tab would
        // go down without its modifier. Both releases then land in the next frame.
        var input = new InputState();
        input.BeginFrame();
        input.KeyEvent(Key.Shift, true);
        input.KeyEvent(Key.Tab, true);
        input.KeyEvent(Key.Tab, false);
        input.KeyEvent(Key.Shift, false);

        Assert.True(input.GetKeyDown(Key.Tab) && input.GetKey(Key.Shift));
        input.BeginFrame();
        Assert.False(input.GetKey(Key.Tab) || input.GetKey(Key.Shift) || input.GetKeyDown(Key.Tab));
    }

    [Fact]
    public void A_click_between_two_frames_presses_where_it_went_down_and_lets_go_where_it_went_up()
    {
        var input = new InputState();
        input.BeginFrame();
        input.MovePointer(new Vector2(0, 0));
        var press = new Vector2(10, 20);
        var release = new Vector2(12, 20);
        input.PointerEvent(press, true);
        input.PointerEvent(release, false);
        input.PointerEvent(press, true);
        input.PointerEvent(press, false);
        // The pointer has moved on since: the frame of a press keeps the press's point.
        input.MovePointer(new Vector2(300, 300));

        Assert.True(input.PointerDown && input.PointerHeld && !input.PointerUp);
        Assert.Equal(press, input.PointerPosition);
        // The first of the four button events is used by this frame; the other three wait, one for
        // each of the next frames.
        Assert.Equal(3, input.PendingEvents);
        var frames = new List<(bool down, bool up, Vector2 at)>();
        for (var i = 0; i < 4; i++)
        {
            input.BeginFrame();
            // The pointer is reported at (300, 300) in each frame, yet a frame with a button event
            // keeps that event's point. The fourth has nothing queued and shows the reported
            // position.
            input.MovePointer(new Vector2(300, 300));
            frames.Add((input.PointerDown, input.PointerUp, input.PointerPosition));
        }
        Assert.Equal([(false, true, release), (true, false, press), (false, true, press), (false, false, new Vector2(300, 300))], frames);
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void A_release_without_its_press_is_nothing()
    {
        var input = new InputState();
        input.BeginFrame();
        // No press is open, so the release is neither shown nor left in the queue.
        input.PointerEvent(new Vector2(5, 5), false);

        Assert.False(input.PointerUp || input.PointerDown || input.PointerHeld);
        Assert.Equal(0, input.PendingEvents);
    }
}
