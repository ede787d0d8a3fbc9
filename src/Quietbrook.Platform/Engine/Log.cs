namespace Quietbrook.Platform.Engine;

/// <summary>
/// The engine log. Lines go to every sink added by the host (standard error, player.log), each with
/// its level; a test may capture the lines written on its own flow with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Sinks = new();
    private static readonly List<Action<LogLevel, string>> LevelSinks = new();
    private static readonly AsyncLocal<List<string>?> Captured = new();

    /// <summary>Writes an information line.</summary>
    public static void Info(string line) => Write(LogLevel.Info, line);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string line) => Write(LogLevel.Warning, line);

    /// <summary>Writes an error line.</summary>
    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Adds a sink; every later line reaches it.</summary>
    public static void AddSink(Action<string> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    /// <summary>Adds a sink that is told each line's level.</summary>
    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            LevelSinks.Add(sink);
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

    /// <summary>Removes a sink that is told each line's level.</summary>
    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            LevelSinks.Remove(sink);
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

    private static void Write(LogLevel level, string line)
    {
        line = OneLine(line);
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
            foreach (var s in LevelSinks)
            {
                s(level, line);
            }
        }
    }

    /// <summary>
    /// One call is one line, whatever it carries: a character that would break the line or drive
    /// the terminal (a new line in a folder's name, an escape sequence in a file's text) is written
    /// as its escape. The backslash and the tab stand as they are, so lines that escaped their
    /// values already are left unchanged.
    /// </summary>
    internal static string OneLine(string line)
    {
        var i = 0;
        while (i < line.Length && !Breaks(line, i))
        {
            i++;
        }
        if (i == line.Length)
        {
            return line;
        }
        var sb = new System.Text.StringBuilder(line.Length + 16).Append(line, 0, i);
        for (; i < line.Length; i++)
        {
            if (Breaks(line, i))
            {
                sb.Append(LogText.EscapeOf(line[i]));
            }
            else
            {
                sb.Append(line[i]);
            }
        }
        return sb.ToString();
    }

    private static bool Breaks(string line, int i)
    {
        var c = line[i];
        if (c is '\\' or '\t')
        {
            return false;
        }
        // A pair of surrogates is one character; only a half on its own is named.
        if (char.IsHighSurrogate(c))
        {
            return i + 1 >= line.Length || !char.IsLowSurrogate(line[i + 1]);
        }
        if (char.IsLowSurrogate(c))
        {
            return i == 0 || !char.IsHighSurrogate(line[i - 1]);
        }
        return LogText.EscapeOf(c) != null;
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
