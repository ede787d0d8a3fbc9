using System.Runtime.InteropServices;

namespace Quietbrook.Desktop.Input;

/// <summary>
/// The few Xlib, XKB and XInput2 calls the window's event source makes, on a connection of its own.
/// Structures are read at their documented offsets on a 64-bit system (the only one this runs on).
/// </summary>
internal static unsafe partial class X11Native
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    // Event types (X.h) and the event masks selected on the game's window.
    public const int KeyPress = 2;
    public const int KeyRelease = 3;
    public const int MotionNotify = 6;
    public const int EnterNotify = 7;
    public const int LeaveNotify = 8;
    public const int FocusOut = 10;
    public const int GenericEvent = 35;
    public const long KeyPressMask = 1L << 0;
    public const long KeyReleaseMask = 1L << 1;
    public const long EnterWindowMask = 1L << 4;
    public const long LeaveWindowMask = 1L << 5;
    public const long PointerMotionMask = 1L << 6;
    public const long FocusChangeMask = 1L << 21;

    // XInput2 (XI2.h).
    public const int XIAllMasterDevices = 1;
    public const int XiRawButtonPress = 15;
    public const int XiRawButtonRelease = 16;

    // XKB (XKB.h).
    public const uint XkbUseCoreKbd = 0x0100;
    public const uint XkbKeyNamesMask = 1 << 9;

    /// <summary>Room for any event (Xlib's union is 24 longs).</summary>
    public const int EventSize = 24 * 8;

    // Offsets shared by the key, button, motion and crossing events, and those of a generic event's cookie.
    public const int TypeAt = 0;
    public const int WindowAt = 32;
    public const int TimeAt = 56;
    public const int XAt = 64;
    public const int YAt = 68;
    public const int KeycodeAt = 84;
    public const int CrossingModeAt = 80;
    public const int CookieExtensionAt = 32;
    public const int CookieTypeAt = 36;
    public const int CookieDataAt = 48;

    // An XIRawEvent's button number (its evtype and time lie where a cookie's do).
    public const int RawDetailAt = 56;

    // An XkbDescRec's key code range and names; an XkbNamesRec's key names (four bytes each).
    public const int DescMaxKeyCodeAt = 13;
    public const int DescNamesAt = 48;
    public const int NamesKeysAt = 456;

    // An XWindowAttributes' size, class and map state.
    public const int AttributesSize = 136;
    public const int AttrWidthAt = 8;
    public const int AttrHeightAt = 12;
    public const int AttrClassAt = 40;
    public const int AttrMapStateAt = 92;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int Deviceid;
        public int MaskLen;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    public static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    public static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport(X11)]
    public static partial int XSelectInput(IntPtr display, nuint window, nint mask);

    [LibraryImport(X11)]
    public static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    public static partial int XFree(IntPtr data);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    public static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    public static partial int XGetWindowAttributes(IntPtr display, nuint window, byte* attributes);

    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    public static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    public static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    public static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(X11)]
    public static partial int XkbSetDetectableAutoRepeat(IntPtr display, int detectable, out int supported);

    [LibraryImport(X11)]
    public static partial IntPtr XkbGetMap(IntPtr display, uint which, uint deviceSpec);

    [LibraryImport(X11)]
    public static partial int XkbGetNames(IntPtr display, uint which, IntPtr desc);

    [LibraryImport(X11)]
    public static partial void XkbFreeKeyboard(IntPtr desc, uint which, int freeAll);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
