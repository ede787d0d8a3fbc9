using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quietbrook.Desktop.Audio;

/// <summary>
/// ALSA prints its own lines ("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'", dozens on
/// a machine without sound) to standard error while the audio device is looked for. The game says
/// what matters in one line of its own, so ALSA's error handler is replaced by one that drops them.
/// Only Linux has ALSA; elsewhere, or without the library, nothing is done.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    /// <summary>Silences ALSA's messages for the rest of the process; call it before the audio device is opened.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
        {
            return;
        }
        _silenced = true;
        // The same library the audio device loads later: the handler is a setting of that one copy.
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
        {
            delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int> setHandler =
                (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
            setHandler(&Drop);
        }
    }

    // ALSA calls it with printf-style arguments after these; they are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
