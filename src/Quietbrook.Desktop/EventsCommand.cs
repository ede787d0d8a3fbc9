using System.Text;
using Microsoft.Data.Sqlite;
using Quietbrook.Desktop.Cli;
using Quietbrook.Desktop.Report;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop;

/// <summary>
/// quietbrook events [--last N] [--format text|jsonl|csv|parquet] [--out FILE] [--data-dir DIR]: the
/// latest analytics events, oldest first, one a line; as JSON Lines or CSV, every event (or the latest
/// N) for other tools; as Parquet, the same into the --out file.
/// </summary>
internal static class EventsCommand
{
    /// <summary>How many events are shown without --last.</summary>
    public const int DefaultCount = 20;

    public static int Run(CommandLine cl)
    {
        // An export may be a million lines: buffered, not flushed at every line as the console is.
        using var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16);
        try
        {
            return Run(cl, output, Console.Error);
        }
        finally
        {
            output.Flush();
        }
    }

    public static int Run(CommandLine cl, TextWriter output, TextWriter error)
    {
        if (cl.Positional.Count > 1)
        {
            throw new ArgumentException($"events takes no arguments, not '{cl.Positional[1]}'");
        }
        var format = cl.Value("--format") ?? "text";
        if (format is not ("text" or EventExport.Jsonl or EventExport.Csv or ParquetExport.Format))
        {
            throw new ArgumentException($"option --format needs text, jsonl, csv or parquet, not '{format}'");
        }
        var outFile = cl.Value("--out");
        if ((format == ParquetExport.Format) != (outFile != null))
        {
            // A binary file has no place on a terminal, and the text formats go to standard output.
            throw new ArgumentException(outFile == null
                ? "events --format parquet needs --out FILE"
                : $"events writes --out only with --format parquet, not {format}");
        }
        var count = cl.Int("--last", DefaultCount, 1, 100_000);
        var path = Path.Combine(DataDirectory.Resolve(cl.Value("--data-dir")), AnalyticsStore.FileName);
        IReadOnlyList<StoredEvent> events;
        try
        {
            if (format != "text")
            {
                if (!File.Exists(path))
                {
                    throw new FileNotFoundException($"no analytics store at {path}", path);
                }
                if (RegularFile.NotRegular(path) is string why)
                {
                    error.WriteLine($"quietbrook: {path} is not a readable analytics store: {why}");
                    return 1;
                }
                int? last = cl.Has("--last") ? count : null;
                if (outFile != null)
                {
                    return WriteParquet(path, last, outFile, output, error);
                }
                var written = EventExport.Write(path, format, last, output);
                if (written == 0)
                {
                    error.WriteLine("no events yet");
                }
                return 0;
            }
            events = AnalyticsStore.ReadLatest(path, count);
        }
        catch (FileNotFoundException)
        {
            error.WriteLine($"quietbrook: no analytics store at {path}; nothing has been logged yet");
            return 1;
        }
        catch (SqliteException e)
        {
            error.WriteLine($"quietbrook: {path} is not a readable analytics store: {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
        if (events.Count == 0)
        {
            // Not a fault: a store exists but nothing has been logged into it yet.
            error.WriteLine("no events yet");
            return 0;
        }
        foreach (var e in events)
        {
            output.WriteLine(e.ToString());
        }
        return 0;
    }

    private static int WriteParquet(string store, int? last, string outFile, TextWriter output, TextWriter error)
    {
        var outPath = Path.GetFullPath(outFile);
        if (outPath == Path.GetFullPath(store) || ReportCommand.IsDatabase(outPath))
        {
            // A slip of the hand (--out analytics.db) must not cost a player's events.
            error.WriteLine($"quietbrook: {outPath} is a SQLite database; the export is not written over it");
            return 1;
        }
        long written;
        try
        {
            written = ParquetExport.Write(store, last, outPath);
        }
        catch (Exception e) when (e is IOException and not FileNotFoundException or UnauthorizedAccessException)
        {
            error.WriteLine($"quietbrook: could not write the export to {outPath}: {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
        if (written == 0)
        {
            error.WriteLine("no events yet");
        }
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"events: {written} written to {outPath}"));
        return 0;
    }
}
