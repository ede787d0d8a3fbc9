namespace Quietbrook.Platform.Input;

/// <summary>The keys the game reads. Escape doubles as the phone's back key.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    M,
    F12,
    F1,
    F11,
    O,
    /// <summary>Either shift key.</summary>
    Shift,
    R,
    F3,
    /// <summary>Self-voicing on and off.</summary>
    V,
    PageUp,
    PageDown,
    Home,
    End,
}
