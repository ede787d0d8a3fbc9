namespace Quietbrook.Platform.Engine;

/// <summary>
/// The engine log. Lines go to every sink added by the host (standard error, player.log);
/// a test may capture the lines written on its own flow with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Sinks = new();
    private static readonly AsyncLocal<List<string>?> Captured = new();

    /// <summary>Writes an information line.</summary>
    public static void Info(string line) => Write(line);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string line) => Write(line);

    /// <summary>Writes an error line.</summary>
    public static void Error(string line) => Write(line);

    /// <summary>Adds a sink; every later line reaches it.</summary>
    public static void AddSink(Action<string> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    /// <summary>Removes a sink.</summary>
    public static void RemoveSink(Action<string> sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>Collects the lines written on the calling flow (a test and what it awaits) until disposed.</summary>
    public static LogCapture Capture()
    {
        var lines = new List<string>();
        var previous = Captured.Value;
        Captured.Value = lines;
        return new LogCapture(lines, () => Captured.Value = previous);
    }

    private static void Write(string line)
    {
        var cap = Captured.Value;
        if (cap != null)
        {
            lock (cap)
            {
                cap.Add(line);
            }
        }
        lock (Gate)
        {
            foreach (var s in Sinks)
            {
                s(line);
            }
        }
    }
}

/// <summary>Lines captured by <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines;
    private readonly Action _end;

    internal LogCapture(List<string> lines, Action end)
    {
        _lines = lines;
        _end = end;
    }

    /// <summary>A copy of the lines captured so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Dispose() => _end();
}
