using System.Diagnostics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Desktop;

/// <summary>Opens a web link with the desktop's own opener; the link goes as one argument, never through a shell.</summary>
internal static class UrlOpener
{
    /// <summary>The most of the opener's own complaint that reaches the log.</summary>
    private const int MostLoggedChars = 300;

    public static void Open(string url)
    {
        try
        {
            var start = OperatingSystem.IsWindows()
                // Windows hands a URL to its default browser through the shell's file association.
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
                {
                    UseShellExecute = false,
                    // The opener and the browser it starts talk to the log, never to the player's terminal.
                    RedirectStandardInput = true,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
            if (!OperatingSystem.IsWindows())
            {
                start.ArgumentList.Add(url);
            }
            var process = Process.Start(start);
            if (process == null || OperatingSystem.IsWindows())
            {
                process?.Dispose();
                return;
            }
            Follow(process, url);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {LogText.Escape(url)}: {LogText.Escape(e.Message)}");
        }
    }

    /// <summary>A headless run's opener: it starts nothing and says in the log what a window run would have opened.</summary>
    public static void NotOpened(string url) =>
        Log.Info($"Headless run: {LogText.Escape(url)} is not opened (a run with a window opens it with the desktop's opener).");

    // Reads what the opener says (a pipe nobody reads would block it once full) and reports its
    // failure in one line of the log, off the main thread.
    private static void Follow(Process process, string url)
    {
        var said = new System.Text.StringBuilder();
        void Keep(object? _, DataReceivedEventArgs e)
        {
            lock (said)
            {
                if (e.Data != null && said.Length < MostLoggedChars)
                {
                    said.Append(e.Data).Append(' ');
                }
            }
        }
        process.OutputDataReceived += Keep;
        process.ErrorDataReceived += Keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        _ = Task.Run(async () =>
        {
            using (process)
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (process.ExitCode == 0)
                {
                    return;
                }
                string text;
                lock (said)
                {
                    text = said.ToString().Trim();
                }
                Log.Warning($"The desktop's opener ended with exit code {process.ExitCode} for {LogText.Escape(url)}" +
                    (text.Length > 0 ? $": {LogText.Escape(text, MostLoggedChars)}" : "") + ".");
            }
        });
    }
}
