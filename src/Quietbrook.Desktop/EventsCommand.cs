using Microsoft.Data.Sqlite;
using Quietbrook.Desktop.Cli;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop;

/// <summary>quietbrook events [--last N] [--data-dir DIR]: the latest analytics events, oldest first, one a line.</summary>
internal static class EventsCommand
{
    /// <summary>How many events are shown without --last.</summary>
    public const int DefaultCount = 20;

    public static int Run(CommandLine cl) => Run(cl, Console.Out, Console.Error);

    public static int Run(CommandLine cl, TextWriter output, TextWriter error)
    {
        if (cl.Positional.Count > 1)
        {
            throw new ArgumentException($"events takes no arguments, not '{cl.Positional[1]}'");
        }
        var count = cl.Int("--last", DefaultCount, 1, 100_000);
        var path = Path.Combine(DataDirectory.Resolve(cl.Value("--data-dir")), AnalyticsStore.FileName);
        IReadOnlyList<StoredEvent> events;
        try
        {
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
}
