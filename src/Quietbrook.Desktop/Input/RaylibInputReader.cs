using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.Input;
using Raylib_cs;

namespace Quietbrook.Desktop.Input;

/// <summary>
/// Reads the mouse, touches, keys and a gamepad (as keys) from Raylib into the game's input state, in
/// canvas units; where the X server's own events can be read, the keys and the left button's presses
/// and releases come from those instead, every one (Raylib's state is then not looked at for them,
/// so no press counts twice).
/// </summary>
internal sealed class RaylibInputReader
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine), (Key.M, KeyboardKey.M), (Key.R, KeyboardKey.R), (Key.F12, KeyboardKey.F12), (Key.F3, KeyboardKey.F3), (Key.V, KeyboardKey.V),
        (Key.F1, KeyboardKey.F1), (Key.F11, KeyboardKey.F11), (Key.O, KeyboardKey.O),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
    ];

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private const int MaxPads = 4;
    private readonly CanvasView _view;
    private readonly GamepadKeys _pad = new();
    private readonly X11InputEvents? _events;

    public RaylibInputReader(CanvasView view, X11InputEvents? events = null)
    {
        _view = view;
        _events = events;
    }

    /// <summary>The first pad plugged in, or an idle one.</summary>
    private static PadSnapshot ReadPad()
    {
        for (var i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i))
            {
                continue;
            }
            return new PadSnapshot(
                Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceLeft),
                Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceRight),
                Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceUp),
                Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceDown),
                Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceDown),
                Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceRight),
                Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX),
                Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
        }
        return default;
    }

    private static Key? KeyOf(KeyboardKey raylib)
    {
        foreach (var (key, rl) in Keys)
        {
            if (rl == raylib)
            {
                return key;
            }
        }
        return null;
    }

    private ulong _readSignature;

    /// <summary>
    /// True when what Raylib polled last differs from what the last <see cref="Read"/> saw (the
    /// pointer, a button, the wheel, a key, the pad, touches): a window waiting between frames runs
    /// one at once for it.
    /// </summary>
    public bool HasNews()
    {
        CollectPresses();
        _events?.Collect();
        return _presses.Count > 0 || _events?.HasEvents == true || RawSignature() != _readSignature;
    }

    // Presses taken from Raylib's queue and not yet handed to a frame.
    private readonly List<Key> _presses = new();

    /// <summary>
    /// Takes the key presses of the last poll from Raylib's queue, which keeps every press event
    /// (the held state, looked at once a frame, misses a tap that went down and up in between: an
    /// assistive tool's, a quick finger's). The next poll empties that queue, so this runs after
    /// every poll: in each frame's read and in each check of a waiting window.
    /// </summary>
    private void CollectPresses()
    {
        if (_events?.Keys == true)
        {
            return;
        }
        // Alt+Enter switches fullscreen; it must not also press the focused button.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if (KeyOf((KeyboardKey)pressed) is { } key && !(alt && key == Key.Enter))
            {
                _presses.Add(key);
            }
        }
    }

    private static ulong RawSignature()
    {
        var h = 0xCBF29CE484222325UL;
        void Mix(ulong v) => h = (h ^ v) * 0x100000001B3UL;
        var mouse = Raylib.GetMousePosition();
        Mix(BitConverter.SingleToUInt32Bits(mouse.X));
        Mix(BitConverter.SingleToUInt32Bits(mouse.Y));
        Mix(Raylib.IsMouseButtonDown(MouseButton.Left) ? 1UL : 0UL);
        Mix(BitConverter.SingleToUInt32Bits(Raylib.GetMouseWheelMove()));
        ulong keys = 0;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Raylib.IsKeyDown(Keys[i].raylib))
            {
                keys |= 1UL << i;
            }
        }
        Mix(keys);
        Mix(Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ? 1UL : 0UL);
        Mix((ulong)ReadPad().GetHashCode());
        Mix((ulong)Raylib.GetTouchPointCount());
        return h;
    }

    /// <summary>Fills the state for this frame from what Raylib polled at the end of the last one.</summary>
    public void Read(InputState input)
    {
        _readSignature = RawSignature();
        input.BeginFrame();
        if (_events?.Pointer == true)
        {
            input.MovePointer(_view.ToCanvas(Raylib.GetMousePosition()));
        }
        else
        {
            input.SetPointer(_view.ToCanvas(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddWheel(wheel);
        }
        Span<bool> held = stackalloc bool[KeyCount];
        if (_events?.Keys != true)
        {
            foreach (var (key, rl) in Keys)
            {
                held[(int)key] |= Raylib.IsKeyDown(rl);
            }
            // Alt+Enter switches fullscreen; it must not also press the focused button.
            if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            {
                held[(int)Key.Enter] = false;
            }
        }
        _pad.Map(ReadPad(), held);
        for (var k = 0; k < KeyCount; k++)
        {
            input.SetKey((Key)k, held[k]);
        }
        CollectPresses();
        foreach (var key in _presses)
        {
            input.PressKey(key);
        }
        _presses.Clear();
        if (_events != null)
        {
            _events.Collect();
            _events.HandTo(input, _view.ToCanvas);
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
