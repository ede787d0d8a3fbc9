/*
 * Checks the events command's Parquet export by writing files and reading them back with DuckDB
 * through Query, with the JSON Lines export of the same store as the expected values. Varied
 * builds one player's store with mixed values, Events runs the command on a given data directory,
 * and Sub names paths in the test's own temporary folder. Two tests also read
 * docs/analytics-export.md, so its column table and its SQL must change together with the exported
 * columns. The others cover row groups, --last, empty stores, refused options and files that must
 * survive.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using DuckDB.NET.Data;
using Microsoft.Data.Sqlite;
using Quietbrook.Desktop.Cli;
using Quietbrook.Desktop.Report;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using static Quietbrook.Desktop.Tests.Report.ReportFixtures;

namespace Quietbrook.Desktop.Tests.Report;

/// <summary>The Parquet export, read back by DuckDB (a reader that shares no code with the writer) and held to the JSON Lines export.</summary>
public sealed class ParquetExportTests : IDisposable
{
    private readonly TestFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Sub(string name) => Path.Combine(_dir, name);

    private static (int code, string output, string error) Events(string dataDir, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = EventsCommand.Run(CommandLine.Parse(["events", .. args, "--data-dir", dataDir]), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A player with every kind of value: a level as text and as a number, a reply with all its
    /// parameters, an ad failure, an offer postback after the user id is set, a name given twice,
    /// a parameter the game never logs, texts in other scripts, and a pause that starts a session.
    /// </summary>
    private string Varied(string folder)
    {
        Directory.CreateDirectory(folder);
        var clock = new SetClock();
        // Disposed when the method returns, so the store is closed before a test exports it or
        // reads its bytes.
        using var store = AnalyticsStore.InDataDirectory(folder, new Runtime().Dispatcher, clock);
        store.CheckAndFixDependencies(_ => { });
        store.SetAnalyticsCollectionEnabled(true);
        // The clock is moved first because the store stamps events from it; minutes count from
        // Start, so 61.5 is one hour after 1.5.
        void Log(double minutes, string name, params AnalyticsParameter[] parameters)
        {
            clock.now = Start.AddMinutes(minutes);
            store.LogEvent(name, parameters);
        }
        Log(0, "LevelStart", P("level", "2"));
        Log(0.25, "ReplyChosen", P("level", 2), P("line", 7), P("right", 0), P("label", "why-question"), P("ms", 4321), P("retry", 0));
        Log(0.5, "LevelFailed", P("level", 2), P("line", 7));
        Log(1, "FailedLoadRewardedAd", P("UnitID", "qb-house-rewarded-1"), P("ErrorCodeAd", -3), P("ErrorMessageAd", "Ünïcödé – 日本語 \"no\"\nfill"));
        Log(1.5, "ReplyChosen", P("level", 2), P("line", 7), P("right", 1), P("label", ""), P("ms", 0), P("retry", 1));
        // After a pause of an hour: a new session, a postback under the player's id.
        store.SetUserId("p-7");
        Log(61.5, "OfferPayComplete", P("transactionId", "=1+2"), P("offerId", "quietbrook_1"), P("gaid", ""));
        // The first level counts, so the level column gets 2 and the 9 is seen only in the
        // parameter list; the text x leaves the line column null.
        Log(62, "LevelWin", P("level", 2), P("level", 9), P("line", "x"), P("custom", 5));
        Log(62, "install_event");
        return folder;
    }

    /// <summary>
    /// The documents stay undisposed, since their elements are read after this returns.
    /// </summary>
    private static List<JsonElement> Jsonl(string dataDir)
    {
        var (code, output, error) = Events(dataDir, "--format", "jsonl");
        Assert.True(code == 0, error);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    /// <summary>
    /// Opens a fresh in-memory database for each call, so nothing carries over from one query to
    /// the next. Rows are keyed by column name, and a database null becomes a plain null so that it
    /// can be compared with the expected values.
    /// </summary>
    private static List<Dictionary<string, object?>> Query(string sql)
    {
        using var db = new DuckDBConnection("DataSource=:memory:");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<Dictionary<string, object?>>();
        while (r.Read())
        {
            rows.Add(Enumerable.Range(0, r.FieldCount).ToDictionary(r.GetName, i => r.IsDBNull(i) ? null : r.GetValue(i)));
        }
        return rows;
    }

    /// <summary>
    /// Makes a SQL string literal of a path by doubling its single quotes: a'b becomes 'a''b'.
    /// </summary>
    private static string Literal(string path) => "'" + path.Replace("'", "''", StringComparison.Ordinal) + "'";

    /// <summary>The first parameter of that name in a JSON Lines event, or null.</summary>
    private static JsonElement? First(JsonElement e, string name) =>
        e.GetProperty("parameters").EnumerateArray().Where(p => p.GetProperty("name").GetString() == name).Select(p => (JsonElement?)p.GetProperty("value")).FirstOrDefault();

    [Fact]
    public void Duckdb_reads_back_the_same_rows_and_values_as_the_json_lines_export()
    {
        var player = Varied(Sub("p"));
        var file = Sub("out/events.parquet");

        var (code, output, error) = Events(player, "--format", "parquet", "--out", file);

        Assert.True(code == 0, error);
        Assert.Equal($"events: 8 written to {file}", output.Trim());
        var expected = Jsonl(player);
        var rows = Query($"SELECT * FROM read_parquet({Literal(file)}) ORDER BY id");
        Assert.Equal(expected.Count, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var (e, row) = (expected[i], rows[i]);
            Assert.Equal(e.GetProperty("id").GetInt64(), row["id"]);
            // AdjustToUniversal keeps the parsed time in UTC; without it the Z would be converted
            // to local time and differ from the column outside UTC.
            Assert.Equal(DateTime.Parse(e.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal), row["time"]);
            Assert.Equal(e.GetProperty("user_id").ValueKind == JsonValueKind.Null ? null : e.GetProperty("user_id").GetString(), row["player"]);
            Assert.Equal(e.GetProperty("name").GetString(), row["name"]);
            // The whole parameter list, in order and typed as stored.
            Assert.Equal(e.GetProperty("parameters").GetRawText(), row["parameters"]);
            // An integer column takes the first parameter of its name if that is a number, and
            // null if it is missing or text. A level logged as the text 2 still fills its column,
            // so level is checked on its own below.
            foreach (var column in ParquetExport.IntegerParameters)
            {
                Assert.Equal(First(e, column) is { ValueKind: JsonValueKind.Number } v ? v.GetInt64() : null, (long?)row[column]);
            }
            foreach (var column in ParquetExport.TextParameters)
            {
                Assert.Equal(First(e, column) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null, (string?)row[column]);
            }
        }
        // The level as text and as a number; the first of a name counts; a line that is not a number is left to the list.
        Assert.Equal(new long?[] { 2, 2, 2, null, 2, null, 2, null }, rows.Select(r => (long?)r["level"]));
        Assert.Equal(new long?[] { null, 7, 7, null, 7, null, null, null }, rows.Select(r => (long?)r["line"]));
        // The hour between the fifth and sixth events splits the eight into sessions 1 and 2.
        Assert.Equal([1, 1, 1, 1, 1, 2, 2, 2], rows.Select(r => (int)r["session"]!));
    }

    [Fact]
    public void The_columns_have_the_types_the_documentation_gives()
    {
        var file = Sub("events.parquet");
        Assert.Equal(0, Events(Varied(Sub("p")), "--format", "parquet", "--out", file).code);

        var types = Query($"DESCRIBE SELECT * FROM read_parquet({Literal(file)})").ToDictionary(r => (string)r["column_name"]!, r => (string)r["column_type"]!);

        var docs = File.ReadAllText(Path.Combine(TestFolder.RepositoryRoot(), "docs/analytics-export.md"));
        // Reads the column table of the documentation. The first cell of a row may name several
        // columns in backticks that share the type in the second cell: a cell naming a and b
        // before INT64 gives both that type.
        var documented = Regex.Matches(docs, @"^\| (`[^|]+`) \| (\w+)", RegexOptions.Multiline)
            .SelectMany(m => Regex.Matches(m.Groups[1].Value, "`([^`]+)`").Select(c => (column: c.Groups[1].Value, type: m.Groups[2].Value)))
            .ToList();
        // Compared both ways: a column missing from the documentation fails as surely as one
        // documented but not written, or listed twice.
        Assert.Equal(types.Keys.Order(), documented.Select(d => d.column).Order());
        // The documentation and DuckDB name the same types differently; a documented type outside
        // this map fails with a missing key.
        var engine = new Dictionary<string, string> { ["INT64"] = "BIGINT", ["INT32"] = "INTEGER", ["STRING"] = "VARCHAR", ["TIMESTAMP"] = "TIMESTAMP WITH TIME ZONE" };
        foreach (var (column, type) in documented)
        {
            Assert.True(engine[type] == types[column], $"{column}: documented {type}, read as {types[column]}");
        }
    }

    [Fact]
    public void The_documented_query_loads_many_players_files_at_once()
    {
        var expected = new List<(string folder, long level, long line, long failures, long firstTries)>();
        for (var p = 0; p < 3; p++)
        {
            var folder = Player(Sub($"players/p{p}"), Enumerable.Range(0, p + 1).SelectMany(i => new[]
            {
                E(i, "ReplyChosen", P("level", 1), P("line", 3), P("right", i % 2), P("label", "reflection"), P("ms", 1000 * (i + 1)), P("retry", 0)),
                E(i + 0.1, "LevelFailed", P("level", 1), P("line", 3)),
            }));
            Assert.Equal(0, Events(folder, "--format", "parquet", "--out", Path.Combine(folder, "events.parquet")).code);
            expected.Add(($"p{p}", 1, 3, p + 1, p + 1));
        }
        var docs = File.ReadAllText(Path.Combine(TestFolder.RepositoryRoot(), "docs/analytics-export.md"));
        // Runs the first sql block of the documentation itself, with just its path pattern pointed
        // at the test's folders. The pattern in the documentation must keep this exact spelling,
        // or nothing is replaced.
        var sql = Regex.Match(docs, "```sql\n(.*?)```", RegexOptions.Singleline).Groups[1].Value
            .Replace("'players/*/events.parquet'", Literal(Sub("players") + "/*/events.parquet"), StringComparison.Ordinal);

        var rows = Query(sql);

        Assert.Equal(expected, rows.Select(r => ((string)r["player_folder"]!, (long)r["level"]!, (long)r["line"]!, (long)r["failures"]!, (long)r["first_tries"]!)));
        // p2: right 0, 1, 0 in 1, 2 and 3 s.
        Assert.Equal((1.0 / 3, 2.0), ((double)rows[2]["first_try_right"]!, (double)rows[2]["median_seconds"]!), new ToleranceComparer());
    }

    /// <summary>
    /// One third has no exact double, so the computed figures are compared within 1e-9.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(double, double)>
    {
        public bool Equals((double, double) a, (double, double) b) => Math.Abs(a.Item1 - b.Item1) < 1e-9 && Math.Abs(a.Item2 - b.Item2) < 1e-9;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so all
        /// get the same one.
        /// </summary>
        public int GetHashCode((double, double) obj) => 0;
    }

    [Fact]
    public void More_events_than_a_row_group_come_back_whole_and_in_order()
    {
        // Five rows past a full row group, so the file needs a second, nearly empty one.
        var n = ParquetExport.RowGroupRows + 5;
        Player(Sub("p"), []);
        // Pooling is off so that closing the connection releases the file before the command opens
        // it.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(Sub("p"), AnalyticsStore.FileName)};Pooling=False"))
        {
            // Written straight in the store's tables: through the game's client it would take a while.
            db.Open();
            using var tx = db.BeginTransaction();
            // Created after the transaction begins, as the command takes the connection's current
            // one; executing it without would throw.
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i + 1 < $n)
                INSERT INTO events (id, time, name) SELECT i + 1, strftime('%Y-%m-%dT%H:%M:%fZ', '2026-03-01 09:00:00', '+' || i || ' seconds'), 'ReplyChosen' FROM n;
                INSERT INTO event_parameters (event_id, position, name, type, int_value) SELECT id, 0, 'line', 'integer', id - 1 FROM events;
                INSERT INTO event_parameters (event_id, position, name, type, int_value) SELECT id, 1, 'level', 'integer', 1 FROM events WHERE id <= $full;
                INSERT INTO event_parameters (event_id, position, name, type, int_value) SELECT id, 2, 'right', 'integer', 1 FROM events WHERE id <= $full;
                INSERT INTO event_parameters (event_id, position, name, type, text_value) SELECT id, 3, 'label', 'text', 'summary' FROM events WHERE id <= $full;
                """;
            // The first row group's rows carry more than the second's: nothing of theirs may stay behind.
            cmd.Parameters.AddWithValue("$full", ParquetExport.RowGroupRows);
            // Ids run from 1 to n, a second apart, and line is id - 1 in every row; level, right
            // and label stop at $full, leaving the last five rows without them.
            cmd.Parameters.AddWithValue("$n", n);
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
        var file = Sub("events.parquet");

        Assert.Equal(0, Events(Sub("p"), "--format", "parquet", "--out", file).code);

        // The count of a column skips nulls, the cast brings DuckDB's wide sum down to 64 bits,
        // and right is quoted because it is an SQL keyword.
        var row = Assert.Single(Query($"SELECT count(*) AS n, min(id) AS lo, max(id) AS hi, sum(line)::BIGINT AS lines, max(session) AS sessions, count(level) AS levels, count(\"right\") AS rights, count(label) AS labels FROM read_parquet({Literal(file)})"));
        // A value left over from the first group would push these counts past RowGroupRows, up to
        // RowGroupRows + 5.
        Assert.Equal(Enumerable.Repeat((long)ParquetExport.RowGroupRows, 3), new[] { row["levels"], row["rights"], row["labels"] }.Select(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)));
        Assert.Equal((long)n, Convert.ToInt64(row["n"], CultureInfo.InvariantCulture));
        Assert.Equal((1L, (long)n), ((long)row["lo"]!, (long)row["hi"]!));
        Assert.Equal((long)n * (n - 1) / 2, Convert.ToInt64(row["lines"], CultureInfo.InvariantCulture));
        Assert.Equal(1L, Convert.ToInt64(row["sessions"], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_latest_n_and_an_empty_store_give_those_rows_and_a_file_with_the_schema()
    {
        var player = Varied(Sub("p"));
        var file = Sub("last.parquet");

        Assert.Equal(0, Events(player, "--format", "parquet", "--out", file, "--last", "3").code);
        Assert.Equal([6L, 7L, 8L], Query($"SELECT id FROM read_parquet({Literal(file)}) ORDER BY id").Select(r => (long)r["id"]!));

        Player(Sub("empty"), []);
        // Writes to the file that still holds three rows, so finding none below shows it was
        // replaced, and that DuckDB can read its columns without a row.
        var (code, _, error) = Events(Sub("empty"), "--format", "parquet", "--out", file);
        Assert.Equal(0, code);
        Assert.Contains("no events yet", error, StringComparison.Ordinal);
        Assert.Empty(Query($"SELECT * FROM read_parquet({Literal(file)})"));
    }

    [Theory]
    [InlineData(new[] { "--format", "parquet" }, "events --format parquet needs --out FILE")]
    [InlineData(new[] { "--format", "jsonl", "--out", "x.parquet" }, "events writes --out only with --format parquet, not jsonl")]
    [InlineData(new[] { "--out", "x.parquet" }, "events writes --out only with --format parquet, not text")]
    [InlineData(new[] { "--format", "arrow" }, "option --format needs text, jsonl, csv or parquet, not 'arrow'")]
    public void Parquet_needs_a_file_and_the_other_formats_take_none(string[] args, string message)
    {
        Varied(Sub("p"));

        var e = Assert.Throws<ArgumentException>(() => Events(Sub("p"), args));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void It_never_writes_over_a_database_and_a_failed_write_leaves_the_old_file()
    {
        var player = Varied(Sub("p"));
        var store = Path.Combine(player, AnalyticsStore.FileName);
        var before = File.ReadAllBytes(store);
        // A copy under another name: the refusal has to rest on more than the target being the
        // store that is read.
        File.Copy(store, Sub("other.db"));

        foreach (var target in new[] { store, Sub("other.db") })
        {
            var (code, _, error) = Events(player, "--format", "parquet", "--out", target);
            Assert.Equal(1, code);
            Assert.Contains("is a SQLite database; the export is not written over it", error, StringComparison.Ordinal);
        }
        Assert.Equal(before, File.ReadAllBytes(store));

        // A store that is not one: the old export stays as it was, and no temporary file is left.
        var file = Sub("out/events.parquet");
        Assert.Equal(0, Events(player, "--format", "parquet", "--out", file).code);
        var exported = File.ReadAllBytes(file);
        Directory.CreateDirectory(Sub("broken"));
        // Carries the store's file name but not a SQLite file's content, so the command finds it
        // and fails on reading.
        File.WriteAllText(Path.Combine(Sub("broken"), AnalyticsStore.FileName), "not a database at all, just text that is long enough");
        var (rc, _, err) = Events(Sub("broken"), "--format", "parquet", "--out", file);
        Assert.Equal(1, rc);
        Assert.Contains("is not a readable analytics store", err, StringComparison.Ordinal);
        Assert.Equal(exported, File.ReadAllBytes(file));
        Assert.Equal(["events.parquet"], Directory.GetFiles(Sub("out")).Select(Path.GetFileName));
    }
}
