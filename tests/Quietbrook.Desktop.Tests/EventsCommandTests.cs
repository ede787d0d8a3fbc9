/*
 * Exercises the events command in-process against stores in a temporary folder. Most tests write
 * events through AnalyticsStore and close it, then call Run, which parses a command line for that
 * folder and captures the exit code, output and error text. The others give the command no store,
 * an empty one, or a database made by hand with gaps in its rows. Together they fix the listing's
 * format and the split between output, which holds events only, and error, which holds notices.
 */
using Microsoft.Data.Sqlite;
using Quietbrook.Desktop.Cli;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Desktop.Tests;

public sealed class EventsCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qb-test").FullName;

    public EventsCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The folder goes last, after the test's own options, so no test has to name it.
        var code = EventsCommand.Run(CommandLine.Parse(["events", .. args, "--data-dir", _dir]), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Prints_the_latest_events_oldest_first_one_a_line()
    {
        var runtime = new Runtime();
        // The block closes the store before the command runs, so the events are read from a store
        // at rest.
        using (var store = AnalyticsStore.InDataDirectory(_dir, runtime.Dispatcher))
        {
            store.CheckAndFixDependencies(_ => { });
            store.SetAnalyticsCollectionEnabled(true);
            store.LogEvent("LevelStart", [new AnalyticsParameter("level", "1")]);
            store.LogEvent("LevelWin", [new AnalyticsParameter("level", 1)]);
            store.LogEvent("FailedLoadBannerAd",
                [new AnalyticsParameter("UnitID", "house-banner"), new AnalyticsParameter("ErrorCodeAd", 2), new AnalyticsParameter("ErrorMessageAd", "said \"no\"")]);
        }

        // Three events are stored and two asked for: LevelStart, the oldest, drops out, and the
        // remaining two are still listed oldest first.
        var (code, output, _) = Run("--last", "2");

        Assert.Equal(0, code);
        var lines = output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // An integer is printed bare and text in quotes, so level=1 here shows that the
        // parameter's type survived storage. The time is in UTC with milliseconds.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z LevelWin level=1$", lines[0]);
        Assert.EndsWith(" FailedLoadBannerAd UnitID=\"house-banner\" ErrorCodeAd=2 ErrorMessageAd=\"said \\\"no\\\"\"", lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the events and closes the store before returning. Collection is switched on before
    /// the first event is logged.
    /// </summary>
    private void Store(params (string name, AnalyticsParameter[] parameters)[] events)
    {
        var runtime = new Runtime();
        using var store = AnalyticsStore.InDataDirectory(_dir, runtime.Dispatcher);
        store.CheckAndFixDependencies(_ => { });
        store.SetAnalyticsCollectionEnabled(true);
        foreach (var (name, parameters) in events)
        {
            store.LogEvent(name, parameters);
        }
    }

    [Theory]
    [InlineData("line\u2028break", "\"line\\u2028break\"")]
    [InlineData("para\u2029graph", "\"para\\u2029graph\"")]
    [InlineData("\u202eriddle", "\"\\u202eriddle\"")]
    [InlineData("\u001b[2J\u009b", "\"\\u001b[2J\\u009b\"")]
    [InlineData("two\nlines\r", "\"two\\nlines\\r\"")]
    [InlineData("\U0001F642 stays", "\"\U0001F642 stays\"")]
    public void Text_a_store_holds_is_listed_escaped_one_event_a_line(string text, string shown)
    {
        // The event's name and the parameter's key carry line separators too. They are printed
        // without quotes but must be escaped just like the value.
        Store(("Note\u2028Name", [new AnalyticsParameter("k\u2029", text)]));

        var (code, output, _) = Run();

        Assert.Equal(0, code);
        // Single fails if a raw line break from the stored text splits the event in two. The emoji
        // row shows the opposite case: a character made of two UTF-16 units passes through
        // unescaped.
        var line = Assert.Single(output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith(" Note\\u2028Name k\\u2029=" + shown, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("jsonl")]
    [InlineData("csv")]
    public void Reading_a_store_at_rest_leaves_its_folder_as_it_found_it(string format)
    {
        Store(("LevelStart", [new AnalyticsParameter("level", "1")]));
        // Taken after the store is closed, so any difference later comes from the command's own
        // reading.
        var before = Listing();

        var (code, output, error) = Run("--format", format);

        Assert.True(code == 0, error);
        Assert.Contains("LevelStart", output, StringComparison.Ordinal);
        // No write-ahead log nor shared memory left (or made) beside the store.
        Assert.Equal(before, Listing());
    }

    /// <summary>
    /// Name, size and write time of each entry, sorted because the file system promises no order.
    /// FileInfo.Length throws for a folder, so the data folder must hold only files.
    /// </summary>
    private string[] Listing() => Directory.GetFileSystemEntries(_dir)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}")
        .Order(StringComparer.Ordinal)
        .ToArray();

    [Fact]
    public void Without_a_store_it_says_so_and_fails()
    {
        var (code, output, error) = Run();
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Contains("no analytics store at", error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_store_says_no_events_yet_and_succeeds()
    {
        using (var store = AnalyticsStore.InDataDirectory(_dir, new Runtime().Dispatcher))
        {
            // This call alone, with nothing logged, leaves a store behind; without one the command
            // would exit with 1 as in the test above.
            store.CheckAndFixDependencies(_ => { });
        }

        var (code, output, error) = Run();

        Assert.Equal(0, code);
        Assert.Empty(output);
        // The notice goes to error, so a program reading the output gets no line that is not an
        // event.
        Assert.Equal("no events yet" + Environment.NewLine, error);
    }

    [Fact]
    public void Rows_with_gaps_written_by_another_tool_are_listed_not_thrown_on()
    {
        // Another SQLite tool (or an older file) may hold what the game's schema forbids.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(_dir, AnalyticsStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Event 1 lacks its time, the value of "level" and the whole second parameter but its
            // type; event 2 lacks its name. A missing value is shown as "" even when its type is
            // integer, while the 5 that is present is printed bare.
            cmd.CommandText = """
                CREATE TABLE events (id INTEGER PRIMARY KEY, time TEXT, name TEXT, user_id TEXT);
                CREATE TABLE event_parameters (event_id INTEGER, position INTEGER, name TEXT, type TEXT, text_value TEXT, int_value INTEGER);
                INSERT INTO events VALUES (1, NULL, 'LevelStart', NULL), (2, '2026-01-01T00:00:00.000Z', NULL, 'u');
                INSERT INTO event_parameters VALUES (1, 0, 'level', 'integer', NULL, NULL), (1, 1, NULL, 'text', NULL, NULL), (2, 0, 'n', 'integer', NULL, 5);
                """;
            cmd.ExecuteNonQuery();
        }

        var (code, output, error) = Run();

        Assert.True(code == 0, error);
        Assert.Equal(
            ["(no time) LevelStart level=\"\" (no name)=\"\"", "2026-01-01T00:00:00.000Z (no name) n=5"],
            output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
