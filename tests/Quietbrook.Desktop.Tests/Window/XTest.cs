using System.Runtime.InteropServices;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// The X server's test extension, on a connection of the test's own: keys and clicks as the server
/// itself makes them, press and release back to back (as an assistive tool or a quick finger sends them).
/// </summary>
internal sealed class XTest : IDisposable
{
    public const ulong KeyV = 0x76;
    private readonly IntPtr _display;

    private XTest(IntPtr display) => _display = display;

    public static XTest Open(string name)
    {
        var display = XOpenDisplay(name);
        Assert.True(display != IntPtr.Zero, "no X display to send keys to");
        return new XTest(display);
    }

    public void MovePointer(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XFlush(_display);
    }

    public void Tap(ulong keysym)
    {
        var code = XKeysymToKeycode(_display, (nuint)keysym);
        // Press and release in one flush: they reach the game in the same poll of its window.
        _ = XTestFakeKeyEvent(_display, code, 1, 0);
        _ = XTestFakeKeyEvent(_display, code, 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>Puts the pointer on a point of a window (in its own pixels) and presses the left button there.</summary>
    public void Press(nuint window, int x, int y)
    {
        _ = XWarpPointer(_display, 0, window, 0, 0, 0, 0, x, y);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XFlush(_display);
    }

    /// <summary>Lets go of the left button where the pointer is.</summary>
    public void Release()
    {
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>A click whose press and release go in one flush: both fall between two of the game's frames.</summary>
    public void Click(nuint window, int x, int y)
    {
        _ = XWarpPointer(_display, 0, window, 0, 0, 0, 0, x, y);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>The top-level window of a process (by the _NET_WM_PID its window library sets), or 0 while it has none.</summary>
    public nuint WindowOf(int pid)
    {
        var atom = XInternAtom(_display, "_NET_WM_PID", 1);
        if (atom == 0 || XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = (nuint)(ulong)Marshal.ReadInt64(children, i * 8);
                if (XGetWindowProperty(_display, w, atom, 0, 1, 0, 6, out _, out var format, out var items, out _, out var data) != 0)
                {
                    continue;
                }
                var found = format == 32 && items == 1 && Marshal.ReadInt64(data) == pid;
                _ = XFree(data);
                if (found)
                {
                    return w;
                }
            }
            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XWarpPointer(IntPtr display, nuint source, nuint destination, int sx, int sy, uint sw, uint sh, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
