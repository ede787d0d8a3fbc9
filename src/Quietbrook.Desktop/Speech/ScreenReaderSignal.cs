using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quietbrook.Desktop.Speech;

/// <summary>
/// Whether the desktop tells programs that a screen reader runs, from the signals the desktops
/// themselves publish for that purpose: on Windows the system's screen-reader flag, on Linux the
/// GNOME accessibility setting (read with gsettings, when it is installed). Anything else, or an
/// answer that is late or unclear, counts as no: the game then starts as it always does.
/// </summary>
internal static partial class ScreenReaderSignal
{
    /// <summary>The GNOME setting a screen reader (Orca) turns on while it runs.</summary>
    public static readonly string[] GnomeArguments = ["get", "org.gnome.desktop.a11y.applications", "screen-reader-enabled"];

    /// <summary>How long gsettings may take before its answer counts as no.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    /// <summary>True when the desktop says a screen reader runs.</summary>
    public static bool Running() => OperatingSystem.IsWindows()
        ? WindowsFlag()
        : OperatingSystem.IsLinux() && Gnome(SystemSpeech.OnPath, Output);

    /// <summary>The GNOME setting through <paramref name="run"/> (a program and its fixed arguments to its output, or null).</summary>
    public static bool Gnome(Func<string, string?> onPath, Func<string, string[], string?> run)
    {
        var gsettings = onPath("gsettings");
        return gsettings != null && run(gsettings, GnomeArguments)?.Trim() == "true";
    }

    // The program's standard output, or null when it fails or is late.
    private static string? Output(string program, string[] arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in arguments)
            {
                info.ArgumentList.Add(a);
            }
            using var p = Process.Start(info);
            if (p == null)
            {
                return null;
            }
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(Patience))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            return p.ExitCode == 0 && output.Wait(Patience) ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private const uint SpiGetScreenReader = 0x0046;

    private static bool WindowsFlag()
    {
        try
        {
            return SystemParametersInfo(SpiGetScreenReader, 0, out var on, 0) && on;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("user32.dll", EntryPoint = "SystemParametersInfoW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfo(uint action, uint param, [MarshalAs(UnmanagedType.Bool)] out bool value, uint winIni);
}
