using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Quietbrook.Platform.Engine;
using Raylib_cs;

namespace Quietbrook.Desktop.Window;

/// <summary>
/// Sends Raylib's own trace lines through the game's log (standard error and player.log) instead of
/// standard output: its warnings and errors, prefixed "Raylib: ". Its many information lines are
/// left out (Raylib's own level filter drops them); they describe the GL driver and say nothing a
/// player or a supporter acts on.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int BufferSize = 1024;
    private const string NoDeviceLine = "AUDIO: Failed to initialize playback device";
    private static bool _installed;

    // vsnprintf from the C library, to expand Raylib's printf-style text with its arguments.
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> _format;

    /// <summary>Routes Raylib's lines from now on; safe to call more than once.</summary>
    public static void Install()
    {
        if (_installed)
        {
            return;
        }
        _installed = true;
        _format = FindFormatter();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (text == null)
            {
                return;
            }
            var expanded = Expand(text, args).TrimEnd();
            var line = "Raylib: " + expanded;
            if (expanded.StartsWith(NoDeviceLine, StringComparison.Ordinal))
            {
                // The game says this itself, in its own words, on the terminal; the log keeps Raylib's.
                Log.Info(line);
            }
            else if (level >= (int)TraceLogLevel.Error)
            {
                Log.Error(line);
            }
            else
            {
                Log.Warning(line);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception must never unwind into native code; a lost Raylib line is the lesser harm.
        }
    }

    private static string Expand(sbyte* text, sbyte* args)
    {
        if (_format != null && args != null)
        {
            var buffer = stackalloc byte[BufferSize];
            var n = _format(buffer, BufferSize, text, args);
            if (n >= 0)
            {
                return Encoding.UTF8.GetString(buffer, Math.Min(n, BufferSize - 1));
            }
        }
        return new string(text);
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> FindFormatter()
    {
        // On every platform the game ships for, a va_list reaches a callback as a pointer that
        // vsnprintf takes as it is.
        var library = OperatingSystem.IsWindows() ? "msvcrt.dll" : OperatingSystem.IsMacOS() ? "libSystem.dylib" : "libc.so.6";
        if (NativeLibrary.TryLoad(library, out var handle)
            && (NativeLibrary.TryGetExport(handle, "vsnprintf", out var export) || NativeLibrary.TryGetExport(handle, "_vsnprintf", out export)))
        {
            return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int>)export;
        }
        return null;
    }
}
