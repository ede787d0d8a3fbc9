using Quietbrook.Desktop.Rendering;
using Raylib_cs;

namespace Quietbrook.Desktop.Window;

/// <summary>
/// A window opened on the main thread, and meanwhile on a worker the faces and characters of the
/// shipped texts prepared. Opening the window is most of start-up and needs nothing of the game, so
/// the game is composed on another worker at the same time, and start-up waits for the longest
/// alone. The audio device waits for the first frame (the audio backend opens it).
/// </summary>
internal sealed class OpenedWindow
{
    private OpenedWindow(bool ready, Task<(FontMetrics metrics, GlyphSet glyphs)> text)
    {
        Ready = ready;
        Text = text;
    }

    /// <summary>True when the window and its GL context are there.</summary>
    public bool Ready { get; }

    /// <summary>The faces and the characters of the shipped texts.</summary>
    public Task<(FontMetrics metrics, GlyphSet glyphs)> Text { get; }

    /// <summary>Opens the window with the game's flags and starts preparing the text; call it on the main thread.</summary>
    public static OpenedWindow Open(Quietbrook.Platform.Storage.TextResources resources)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var text = PrepareText(resources);
        Raylib.InitWindow(WindowHost.StartWidth, WindowHost.StartHeight, WindowHost.Title);
        var ready = Raylib.IsWindowReady();
        if (ready)
        {
            Quietbrook.Platform.Engine.Log.Info(FormattableString.Invariant($"Window opened at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}."));
            WindowIcon.Set(resources);
        }
        return new OpenedWindow(ready, text);
    }

    /// <summary>Closes a window no host took over (the game failed to compose), and frees its text.</summary>
    public void Close()
    {
        DropText();
        if (Ready)
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Frees the prepared faces of a window that never ran.</summary>
    public void DropText()
    {
        try
        {
            Text.GetAwaiter().GetResult().metrics.Dispose();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Something failed first; that is the error to report.
        }
    }

    /// <summary>
    /// Loads the faces and gathers the characters of every shipped text on a worker thread while the
    /// window and its GL context open (neither needs the other).
    /// </summary>
    private static Task<(FontMetrics metrics, GlyphSet glyphs)> PrepareText(Quietbrook.Platform.Storage.TextResources resources) => Task.Run(() =>
    {
        var metrics = FontMetrics.Load(resources);
        var glyphs = new GlyphSet(c => metrics.Regular.Has(c) || metrics.Bold.Has(c));
        glyphs.AddResourceTexts(resources);
        return (metrics, glyphs);
    });
}
