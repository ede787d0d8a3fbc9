namespace Quietbrook.Platform.Engine;

/// <summary>
/// Sends every log line to player.log in the data directory, and its warnings and errors (every line
/// when <c>verbose</c>) to standard error; the previous run's file becomes player-prev.log. A log
/// that cannot be written (a full disk) never stops the game: it says so once on standard error and
/// from then on writes every line there. Nor does it take the room the save needs: once its disk
/// has less than <see cref="ReserveBytes"/> free, it stops growing the same way.
/// </summary>
public sealed class PlayerLog : IDisposable
{
    private readonly Action<LogLevel, string> _sink;
    private readonly TextWriter _standardError;
    private readonly bool _toStandardError;
    private readonly LogLevel _terminalLevel;
    private StreamWriter? _file;
    // Set once player.log is out of reach after it was open: every line then goes to standard error.
    private bool _dropped;
    private readonly Func<long?> _freeBytes;
    // Characters written since the disk's free space was last looked at; the first line looks.
    private long _sinceRoomCheck = RoomCheckChars;

    /// <summary>Free space the log leaves on its disk for the save (and its copies, the preferences).</summary>
    public const long ReserveBytes = 64 * 1024;

    // Looked at about once a kilobyte: a few lines, well inside the room kept.
    private const long RoomCheckChars = 1024;

    /// <summary>
    /// A log for a run; <paramref name="toFile"/> false (a data directory known not to be writable)
    /// keeps player.log out of it; <paramref name="verbose"/> shows information lines on standard error too.
    /// </summary>
    public PlayerLog(string dataDirectory, bool toStandardError = true, bool toFile = true, bool verbose = false)
        : this(dataDirectory, toStandardError, Console.Error, null, toFile, verbose)
    {
    }

    /// <summary>A log over a given standard error and, when given, a given stream in place of player.log (tests).</summary>
    internal PlayerLog(string dataDirectory, bool toStandardError, TextWriter standardError, Stream? file, bool toFile = true, bool verbose = false,
        Func<long?>? freeBytes = null)
    {
        _standardError = standardError;
        _freeBytes = freeBytes ?? (() => FreeBytesAt(dataDirectory));
        _toStandardError = toStandardError;
        _terminalLevel = verbose ? LogLevel.Info : LogLevel.Warning;
        _sink = Write;
        if (!toFile)
        {
            Log.AddSink(_sink);
            return;
        }
        try
        {
            file ??= Open(dataDirectory);
            _file = new StreamWriter(file) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dropped = true;
            _standardError.WriteLine($"player.log could not be opened in {LogText.Escape(dataDirectory)}: {LogText.Escape(e.Message)}");
        }
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Close();
    }

    private static FileStream Open(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var path = Path.Combine(dataDirectory, "player.log");
        if (File.Exists(path))
        {
            File.Move(path, Path.Combine(dataDirectory, "player-prev.log"), overwrite: true);
        }
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    // Called under the log's own lock, so lines never interleave and the switch happens once.
    private void Write(LogLevel level, string line)
    {
        if ((_toStandardError && level >= _terminalLevel) || _dropped)
        {
            _standardError.WriteLine(line);
        }
        if (_file == null)
        {
            return;
        }
        if ((_sinceRoomCheck += line.Length + 1) > RoomCheckChars)
        {
            _sinceRoomCheck = 0;
            if (_freeBytes() is long free && free < ReserveBytes)
            {
                Close();
                _dropped = true;
                _standardError.WriteLine($"player.log stops here: its disk has less than {ReserveBytes / 1024} KB free, which the save needs; the log goes on here, on standard error only.");
                if (!_toStandardError || level < _terminalLevel)
                {
                    _standardError.WriteLine(line);
                }
                return;
            }
        }
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Close();
            _dropped = true;
            _standardError.WriteLine($"player.log can no longer be written ({LogText.Escape(e.Message.TrimEnd('.'))}); the log goes on here, on standard error only.");
            if (!_toStandardError || level < _terminalLevel)
            {
                _standardError.WriteLine(line);
            }
        }
    }

    private static long? FreeBytesAt(string directory)
    {
        try
        {
            return new DriveInfo(directory).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Close()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is still buffered cannot reach the disk either; the switch has been said already.
        }
    }
}
