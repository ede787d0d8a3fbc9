using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.Input;
using Raylib_cs;

namespace Quietbrook.Desktop.Input;

/// <summary>Reads the mouse, touches and keys from Raylib into the game's input state, in canvas units.</summary>
internal sealed class RaylibInputReader
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine), (Key.M, KeyboardKey.M), (Key.F12, KeyboardKey.F12), (Key.F3, KeyboardKey.F3),
    ];

    private readonly CanvasView _view;

    public RaylibInputReader(CanvasView view) => _view = view;

    /// <summary>Fills the state for this frame from what Raylib polled at the end of the last one.</summary>
    public void Read(InputState input)
    {
        input.BeginFrame();
        input.SetPointer(_view.ToCanvas(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddWheel(wheel);
        }
        foreach (var (key, rl) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(rl));
        }
        Span<TouchPoint> touches = stackalloc TouchPoint[InputState.MaxTouches];
        var n = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxTouches);
        for (var i = 0; i < n; i++)
        {
            touches[i] = new TouchPoint(Raylib.GetTouchPointId(i), _view.ToCanvas(Raylib.GetTouchPosition(i)));
        }
        input.SetTouches(touches[..n]);
    }
}
