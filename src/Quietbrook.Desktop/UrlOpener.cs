using System.Diagnostics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Desktop;

/// <summary>Opens a web link with the desktop's own opener; the link goes as one argument, never through a shell.</summary>
internal static class UrlOpener
{
    public static void Open(string url)
    {
        try
        {
            var start = OperatingSystem.IsWindows()
                // Windows hands a URL to its default browser through the shell's file association.
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
            {
                start.ArgumentList.Add(url);
            }
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {LogText.Escape(url)}: {LogText.Escape(e.Message)}");
        }
    }
}
