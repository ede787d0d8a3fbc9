namespace Quietbrook.Platform.Engine;

/// <summary>Sends log lines to standard error and to player.log in the data directory; the previous run's file becomes player-prev.log.</summary>
public sealed class PlayerLog : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly Action<string> _sink;

    public PlayerLog(string dataDirectory, bool toStandardError = true)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var path = Path.Combine(dataDirectory, "player.log");
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(dataDirectory, "player-prev.log"), overwrite: true);
            }
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"player.log could not be opened in {dataDirectory}: {e.Message}");
        }
        _sink = line =>
        {
            if (toStandardError)
            {
                Console.Error.WriteLine(line);
            }
            _file?.WriteLine(line);
        };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        _file?.Dispose();
    }
}
