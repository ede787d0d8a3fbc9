using System.Numerics;
using Quietbrook.Platform.Input;

namespace Quietbrook.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void PointerEdgesLastOneFrame()
    {
        var input = new InputState();
        input.SimulatePress(new Vector2(10, 20));
        input.SimulateMove(new Vector2(15, 20));
        input.SimulateRelease();

        input.BeginFrame();
        Assert.True(input.pointerDown && input.pointerHeld && !input.pointerUp);
        Assert.Equal(new Vector2(10, 20), input.pointerPosition);
        input.BeginFrame();
        Assert.True(!input.pointerDown && input.pointerHeld && input.pointerMoved);
        Assert.Equal(new Vector2(5, 0), input.pointerDelta);
        input.BeginFrame();
        Assert.True(input.pointerUp && !input.pointerHeld);
        input.BeginFrame();
        Assert.False(input.pointerUp || input.pointerDown || input.pointerMoved);
    }

    [Fact]
    public void TouchesBeginMoveStayAndEndOnce()
    {
        var input = new InputState();

        input.BeginFrame();
        input.SetTouches([new TouchPoint(7, new Vector2(0, 0))]);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).phase);

        input.BeginFrame();
        input.SetTouches([new TouchPoint(7, new Vector2(30, 0)), new TouchPoint(8, new Vector2(1, 1))]);
        Assert.Equal((TouchPhase.Moved, new Vector2(30, 0)), (input.GetTouch(0).phase, input.GetTouch(0).deltaPosition));
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).phase);

        input.BeginFrame();
        input.SetTouches([new TouchPoint(8, new Vector2(1, 1))]);
        Assert.Equal(2, input.touchCount);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).phase);
        Assert.Equal((7, TouchPhase.Ended, new Vector2(30, 0)), (input.GetTouch(1).fingerId, input.GetTouch(1).phase, input.GetTouch(1).position));

        input.BeginFrame();
        input.SetTouches([]);
        Assert.Equal((1, TouchPhase.Ended), (input.touchCount, input.GetTouch(0).phase));
        input.BeginFrame();
        Assert.Equal(0, input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void KeysGoDownOnceAndEscapeIsTheBackKey()
    {
        var input = new InputState();

        input.BeginFrame();
        input.SetKey(Key.Escape, true);
        Assert.True(input.backPressed && input.GetKey(Key.Escape));
        input.BeginFrame();
        input.SetKey(Key.Escape, true);
        Assert.False(input.backPressed);
        Assert.True(input.GetKey(Key.Escape));

        input.SimulateKey(Key.Digit2);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Digit2));
        input.BeginFrame();
        Assert.False(input.GetKey(Key.Digit2));
    }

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
}
