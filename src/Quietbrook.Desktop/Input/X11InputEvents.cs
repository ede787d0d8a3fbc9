using System.Numerics;
using System.Runtime.InteropServices;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;

namespace Quietbrook.Desktop.Input;

/// <summary>
/// The X server's own key and button events for the game's window, read on a connection of the
/// game's own, every one in order. Raylib keeps only a button's last state and passes on key presses
/// through a filter that drops a second press of a key within one millisecond of server time, so
/// a click, or one of two taps, whose press and release fall between two frames would be lost
/// there. Keys come as the window's own key events (shared with Raylib's connection, never taken
/// from it); the left button comes as XInput2 raw events, which reach every client that asks even
/// while Raylib holds the pointer for a press, and counts only over the game's window, at the
/// point the pointer was at. Read on the game thread without ever blocking.
/// </summary>
internal sealed unsafe class X11InputEvents : IDisposable
{
    // XKB names the keys by their place, as Raylib does: the game's keys stay where they are on any layout.
    private static readonly Dictionary<string, Key> KeyNames = new(StringComparer.Ordinal)
    {
        ["ESC"] = Key.Escape,
        ["RTRN"] = Key.Enter,
        ["SPCE"] = Key.Space,
        ["BKSP"] = Key.Backspace,
        ["TAB"] = Key.Tab,
        ["LEFT"] = Key.Left,
        ["RGHT"] = Key.Right,
        ["UP"] = Key.Up,
        ["DOWN"] = Key.Down,
        ["AE10"] = Key.Digit0,
        ["AE01"] = Key.Digit1,
        ["AE02"] = Key.Digit2,
        ["AE03"] = Key.Digit3,
        ["AE04"] = Key.Digit4,
        ["AE05"] = Key.Digit5,
        ["AE06"] = Key.Digit6,
        ["AE07"] = Key.Digit7,
        ["AE08"] = Key.Digit8,
        ["AE09"] = Key.Digit9,
        ["AB07"] = Key.M,
        ["AD04"] = Key.R,
        ["AB04"] = Key.V,
        ["AD09"] = Key.O,
        ["FK01"] = Key.F1,
        ["FK03"] = Key.F3,
        ["FK11"] = Key.F11,
        ["FK12"] = Key.F12,
        ["PGUP"] = Key.PageUp,
        ["PGDN"] = Key.PageDown,
        ["HOME"] = Key.Home,
        ["END"] = Key.End,
        ["LFSH"] = Key.Shift,
        ["RTSH"] = Key.Shift,
    };

    private static readonly HashSet<string> AltNames = new(StringComparer.Ordinal) { "LALT", "RALT" };

    private const int Keycodes = 256;
    private const int LeftButton = 1;

    // The connection whose errors (a window gone while it was looked at) are ours to absorb.
    private static IntPtr _ours;
    private static IntPtr _previousHandler;

    private readonly IntPtr _display;
    private readonly nuint _window;
    private readonly int _xiOpcode;
    private readonly Key?[] _keyOf = new Key?[Keycodes];
    private readonly bool[] _isAlt = new bool[Keycodes];
    private readonly bool[] _held = new bool[Keycodes];
    private readonly List<Happened> _happened = new();
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(X11Native.EventSize);
    private Vector2 _pointer;
    private bool _inside;
    private bool _buttonDown;
    private bool _disposed;

    private X11InputEvents(IntPtr display, nuint window, int xiOpcode, bool keys)
    {
        _display = display;
        _window = window;
        _xiOpcode = xiOpcode;
        Keys = keys;
    }

    /// <summary>True when key presses and releases come from here.</summary>
    public bool Keys { get; }

    /// <summary>True when the left button's presses and releases come from here.</summary>
    public bool Pointer => _xiOpcode != 0;

    /// <summary>True when events are waiting to be handed over.</summary>
    public bool HasEvents => _happened.Count > 0;

    /// <summary>
    /// Opens the source for this process's window on the display Raylib uses, or returns null and
    /// says why (no X server, as on Wayland alone, Windows or macOS; no window found; nothing usable).
    /// </summary>
    public static X11InputEvents? Open(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "there is no X display";
            return null;
        }
        IntPtr display;
        try
        {
            display = X11Native.XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X libraries are missing";
            return null;
        }
        if (display == IntPtr.Zero)
        {
            why = "the X display does not answer";
            return null;
        }
        WatchErrors(display);
        var window = FindWindow(display, (ulong)Environment.ProcessId);
        if (window == 0)
        {
            Close(display);
            why = "the game's window was not found on the X display";
            return null;
        }
        var source = new X11InputEvents(display, window, XInput(display), Keyboard(display, out var names));
        if (source.Keys)
        {
            source.LearnKeys(names);
        }
        if (names != IntPtr.Zero)
        {
            X11Native.XkbFreeKeyboard(names, 0, 1);
        }
        if (!source.Keys && !source.Pointer)
        {
            source.Dispose();
            why = "the X server offers neither key names nor raw button events";
            return null;
        }
        source.Select();
        return source;
    }

    /// <summary>What it reads, for the log.</summary>
    public string Description => (Keys, Pointer) switch
    {
        (true, true) => "keys and clicks",
        (true, false) => "keys (clicks as Raylib sees them)",
        _ => "clicks (keys as Raylib sees them)",
    };

    /// <summary>Reads what the server has sent so far, without waiting; true when a key or the button came.</summary>
    public bool Collect()
    {
        var before = _happened.Count;
        while (X11Native.XPending(_display) > 0)
        {
            _ = X11Native.XNextEvent(_display, _event);
            Handle();
        }
        return _happened.Count > before;
    }

    /// <summary>Hands what came, in order, to the input state (points mapped to the canvas), and forgets it.</summary>
    public void HandTo(InputState input, Func<Vector2, Vector2> toCanvas)
    {
        foreach (var h in _happened)
        {
            if (h.Key is { } key)
            {
                input.KeyEvent(key, h.Down);
            }
            else
            {
                input.PointerEvent(toCanvas(h.At), h.Down);
            }
        }
        _happened.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Close(_display);
        NativeMemory.Free(_event);
    }

    private void Handle()
    {
        var type = *(int*)(_event + X11Native.TypeAt);
        if (type == X11Native.GenericEvent)
        {
            Raw();
            return;
        }
        if (*(nuint*)(_event + X11Native.WindowAt) != _window)
        {
            return;
        }
        switch (type)
        {
            case X11Native.KeyPress or X11Native.KeyRelease when Keys:
                Keycode(*(uint*)(_event + X11Native.KeycodeAt), type == X11Native.KeyPress);
                break;
            case X11Native.FocusOut when Keys:
                // Keys let go of elsewhere never come back here: what is held is let go of now.
                for (var code = 0; code < Keycodes; code++)
                {
                    if (_held[code])
                    {
                        Keycode((uint)code, false);
                    }
                }
                break;
            case X11Native.MotionNotify:
                _pointer = At();
                break;
            case X11Native.EnterNotify:
                _pointer = At();
                _inside = true;
                break;
            case X11Native.LeaveNotify:
                _pointer = At();
                _inside = false;
                break;
        }
    }

    private Vector2 At() => new(*(int*)(_event + X11Native.XAt), *(int*)(_event + X11Native.YAt));

    private void Keycode(uint code, bool down)
    {
        if (code >= Keycodes)
        {
            return;
        }
        var wasHeld = _held[code];
        _held[code] = down;
        if (_keyOf[code] is not { } key)
        {
            return;
        }
        // Alt+Enter switches fullscreen; it must not also press the focused button.
        if (down && !wasHeld && key == Key.Enter && AltHeld())
        {
            return;
        }
        _happened.Add(new Happened(key, down, default));
    }

    private bool AltHeld()
    {
        for (var code = 0; code < Keycodes; code++)
        {
            if (_isAlt[code] && _held[code])
            {
                return true;
            }
        }
        return false;
    }

    private void Raw()
    {
        if (!Pointer || *(int*)(_event + X11Native.CookieExtensionAt) != _xiOpcode || X11Native.XGetEventData(_display, _event) == 0)
        {
            return;
        }
        try
        {
            var evtype = *(int*)(_event + X11Native.CookieTypeAt);
            var data = *(byte**)(_event + X11Native.CookieDataAt);
            if (data == null || *(int*)(data + X11Native.RawDetailAt) != LeftButton)
            {
                return;
            }
            if (evtype == X11Native.XiRawButtonPress && _inside && !_buttonDown)
            {
                // A press elsewhere on the screen is not the game's.
                _buttonDown = true;
                _happened.Add(new Happened(null, true, _pointer));
            }
            else if (evtype == X11Native.XiRawButtonRelease && _buttonDown)
            {
                // While the button was down Raylib held the pointer and its moves came to Raylib
                // alone: where it is now is asked for.
                _buttonDown = false;
                QueryPointer();
                _happened.Add(new Happened(null, false, _pointer));
            }
        }
        finally
        {
            X11Native.XFreeEventData(_display, _event);
        }
    }

    private void QueryPointer()
    {
        if (X11Native.XQueryPointer(_display, _window, out _, out _, out _, out _, out var x, out var y, out _) != 0)
        {
            _pointer = new Vector2(x, y);
        }
    }

    private void Select()
    {
        var mask = X11Native.KeyPressMask | X11Native.KeyReleaseMask | X11Native.FocusChangeMask
            | X11Native.PointerMotionMask | X11Native.EnterWindowMask | X11Native.LeaveWindowMask;
        _ = X11Native.XSelectInput(_display, _window, (nint)mask);
        if (Pointer)
        {
            var bits = stackalloc byte[4];
            bits[X11Native.XiRawButtonPress >> 3] |= (byte)(1 << (X11Native.XiRawButtonPress & 7));
            bits[X11Native.XiRawButtonRelease >> 3] |= (byte)(1 << (X11Native.XiRawButtonRelease & 7));
            var m = new X11Native.XIEventMask { Deviceid = X11Native.XIAllMasterDevices, MaskLen = 4, Mask = bits };
            _ = X11Native.XISelectEvents(_display, X11Native.XDefaultRootWindow(_display), &m, 1);
        }
        // Where the pointer is before it first moves: over the window, or not.
        var attributes = stackalloc byte[X11Native.AttributesSize];
        if (X11Native.XQueryPointer(_display, _window, out _, out _, out _, out _, out var x, out var y, out _) != 0
            && X11Native.XGetWindowAttributes(_display, _window, attributes) != 0)
        {
            _pointer = new Vector2(x, y);
            _inside = x >= 0 && y >= 0 && x < *(int*)(attributes + X11Native.AttrWidthAt) && y < *(int*)(attributes + X11Native.AttrHeightAt);
        }
        // Every selection is in place before the first frame reads.
        _ = X11Native.XSync(_display, 0);
    }

    // The XInput2 opcode when raw button events reach us even while another client holds the pointer (2.1 on), else 0.
    private static int XInput(IntPtr display)
    {
        try
        {
            if (X11Native.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                return 0;
            }
            // Asked as 2.1, so that a touchscreen's taps still come as the button's presses (a client
            // of 2.2 would be sent touches instead).
            int major = 2, minor = 1;
            return X11Native.XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 1)) ? opcode : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    // True when keys can be read here: XKB names them and tells a held key's repeats from new presses.
    private static bool Keyboard(IntPtr display, out IntPtr desc)
    {
        desc = IntPtr.Zero;
        if (X11Native.XkbSetDetectableAutoRepeat(display, 1, out var supported) == 0 || supported == 0)
        {
            return false;
        }
        desc = X11Native.XkbGetMap(display, 0, X11Native.XkbUseCoreKbd);
        if (desc == IntPtr.Zero || X11Native.XkbGetNames(display, X11Native.XkbKeyNamesMask, desc) != 0)
        {
            return false;
        }
        var names = *(byte**)((byte*)desc + X11Native.DescNamesAt);
        return names != null && *(byte**)(names + X11Native.NamesKeysAt) != null;
    }

    private void LearnKeys(IntPtr desc)
    {
        var max = *((byte*)desc + X11Native.DescMaxKeyCodeAt);
        var keyNames = *(byte**)(*(byte**)((byte*)desc + X11Native.DescNamesAt) + X11Native.NamesKeysAt);
        for (var code = 0; code <= max; code++)
        {
            var name = KeyName(new ReadOnlySpan<byte>(keyNames + (code * 4), 4));
            _keyOf[code] = Lookup(name);
            _isAlt[code] = AltNames.Contains(name);
        }
    }

    /// <summary>The game's key for an XKB key name, or null for a key the game does not use.</summary>
    internal static Key? Lookup(string name) => KeyNames.TryGetValue(name, out var key) ? key : null;

    /// <summary>An XKB key name: up to four letters, ended early by a zero.</summary>
    internal static string KeyName(ReadOnlySpan<byte> bytes)
    {
        var end = bytes.IndexOf((byte)0);
        return System.Text.Encoding.ASCII.GetString(end < 0 ? bytes : bytes[..end]);
    }

    // This process's window: the one whose _NET_WM_PID is ours (the window library sets it), the largest if several.
    private static nuint FindWindow(IntPtr display, ulong pid)
    {
        var pidAtom = X11Native.XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0)
        {
            return 0;
        }
        nuint best = 0;
        var bestArea = 0L;
        var attributes = stackalloc byte[X11Native.AttributesSize];
        var level = new List<nuint> { X11Native.XDefaultRootWindow(display) };
        // Top-level windows, and under a window manager the frames' children.
        for (var depth = 0; depth < 3 && level.Count > 0; depth++)
        {
            var next = new List<nuint>();
            foreach (var parent in level)
            {
                if (X11Native.XQueryTree(display, parent, out _, out _, out var children, out var count) == 0)
                {
                    continue;
                }
                for (var i = 0; i < count; i++)
                {
                    var w = children[i];
                    next.Add(w);
                    if (PidOf(display, w, pidAtom) == pid && X11Native.XGetWindowAttributes(display, w, attributes) != 0)
                    {
                        var area = (long)*(int*)(attributes + X11Native.AttrWidthAt) * *(int*)(attributes + X11Native.AttrHeightAt);
                        if (area > bestArea)
                        {
                            best = w;
                            bestArea = area;
                        }
                    }
                }
                if (children != null)
                {
                    _ = X11Native.XFree((IntPtr)children);
                }
            }
            level = next;
        }
        return best;
    }

    private static ulong PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (X11Native.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0)
        {
            return 0;
        }
        try
        {
            // A 32-bit property comes as C longs.
            return format == 32 && items >= 1 && data != IntPtr.Zero ? *(ulong*)data : 0;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                _ = X11Native.XFree(data);
            }
        }
    }

    // Errors on our connection (a window that went away between two looks) are absorbed; every other
    // connection's go on to the handler that was there before.
    private static void WatchErrors(IntPtr display)
    {
        _ours = display;
        var previous = X11Native.XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError);
        if (previous != (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError)
        {
            _previousHandler = previous;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        if (display == _ours || _previousHandler == IntPtr.Zero)
        {
            return 0;
        }
        return ((delegate* unmanaged<IntPtr, IntPtr, int>)_previousHandler)(display, error);
    }

    private static void Close(IntPtr display)
    {
        if (display == IntPtr.Zero)
        {
            return;
        }
        _ = X11Native.XCloseDisplay(display);
        if (_ours == display)
        {
            _ours = IntPtr.Zero;
        }
    }

    private readonly record struct Happened(Key? Key, bool Down, Vector2 At);
}
