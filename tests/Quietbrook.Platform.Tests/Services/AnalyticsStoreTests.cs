/*
 * Checks AnalyticsStore against a real SQLite file in a temporary directory, with a stepped clock
 * so that stored times can be compared to the millisecond. Most tests get a store from ReadyStore,
 * which runs the dependency check through Check and then switches collection on; both steps come
 * before events reach the file. The store posts the check's answer to the runtime's dispatcher, so
 * the store and the host that steps frames must share one Runtime. Results are read back by raw
 * SQL through Query, on its own read-only connection, and through AnalyticsStore.ReadLatest.
 */
using Microsoft.Data.Sqlite;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Platform.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case, so the directory, runtime and clock start fresh
/// and no case sees another's database.
/// </summary>
public sealed class AnalyticsStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Runtime _runtime = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Starts at 2030-01-02T03:04:05.000Z, as the expected strings show, and moves by Advance;
    /// changing the start breaks those strings.
    /// </summary>
    private readonly SteppedClock _clock = new();

    public AnalyticsStoreTests() => _host = new HeadlessHost(_runtime);

    /// <summary>
    /// Runs after the test method has ended, so stores held by `using` are closed before their
    /// directory goes.
    /// </summary>
    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(AnalyticsStore.FileName);

    private AnalyticsStore NewStore() => AnalyticsStore.InDataDirectory(_dir.path, _runtime.Dispatcher, _clock);

    /// <summary>Runs the readiness check to its continuation and returns the status.</summary>
    private DependencyStatus Check(AnalyticsStore store)
    {
        // Stays null until the continuation runs, which lets one variable show both that the
        // answer did not come too early and that it came at all.
        DependencyStatus? status = null;
        store.CheckAndFixDependencies(s => status = s);
        Assert.Null(status); // the answer never comes inside the call
        _host.Step();
        return status ?? throw new InvalidOperationException("no continuation after a frame");
    }

    private AnalyticsStore ReadyStore()
    {
        // The order matters: the check opens the file, and enabling collection afterwards lets
        // events go straight to it instead of waiting in memory.
        var store = NewStore();
        Assert.Equal(DependencyStatus.Available, Check(store));
        store.SetAnalyticsCollectionEnabled(true);
        return store;
    }

    private List<object?[]> Query(string sql)
    {
        // Without pooling the file handle is released when the connection is disposed; a pooled
        // one could outlive the test and hinder deleting the directory. Read-only mode keeps a
        // query from creating a missing file.
        using var db = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                // Turns DBNull into plain null so that rows compare directly with C# literals.
                // SQLite integers arrive as long, hence expectations such as 1L and 7L.
                row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            }
            rows.Add(row);
        }
        return rows;
    }

    [Fact]
    public void Events_are_stored_in_order_with_time_name_and_typed_parameters()
    {
        using var store = ReadyStore();
        // The integer 3 here and the text "3" below look alike when printed; the test checks that
        // their types survive storage.
        store.LogEvent("LevelWin", [new AnalyticsParameter("level", 3)]);
        // Moves the time from 05.000 to 06.500, which proves that milliseconds are stored. The
        // remaining events share that second time, so their order rests on the id.
        _clock.Advance(TimeSpan.FromMilliseconds(1500));
        store.LogEvent("LevelStart", [new AnalyticsParameter("level", "3")]);
        store.LogEvent("FailedLoadInterstitialAd",
            [new AnalyticsParameter("UnitID", "house-inter"), new AnalyticsParameter("ErrorCodeAd", 3L), new AnalyticsParameter("ErrorMessageAd", "No fill")]);
        store.LogEvent("install_event", []);

        var events = Query("SELECT id, time, name FROM events ORDER BY id");
        Assert.Equal(["LevelWin", "LevelStart", "FailedLoadInterstitialAd", "install_event"], events.Select(e => (string)e[2]!));
        Assert.Equal("2030-01-02T03:04:05.000Z", events[0][1]);
        Assert.Equal("2030-01-02T03:04:06.500Z", events[1][1]);

        // typeof() is what any SQLite tool sees: integers and texts stay apart.
        var rows = Query("""
            SELECT e.name, p.position, p.name, p.type, typeof(p.text_value), typeof(p.int_value), coalesce(p.text_value, p.int_value)
            FROM event_parameters p JOIN events e ON e.id = p.event_id ORDER BY p.event_id, p.position
            """);
        // Each row is joined with spaces. The word "null" is what typeof() returns for an empty
        // column, and the last item is whichever of the two value columns is filled.
        Assert.Equal(
            [
                "LevelWin 0 level integer null integer 3",
                "LevelStart 0 level text text null 3",
                "FailedLoadInterstitialAd 0 UnitID text text null house-inter",
                "FailedLoadInterstitialAd 1 ErrorCodeAd integer null integer 3",
                "FailedLoadInterstitialAd 2 ErrorMessageAd text text null No fill",
            ],
            rows.Select(r => string.Join(' ', r)));

        var read = AnalyticsStore.ReadLatest(DbPath, 10);
        Assert.Equal(AnalyticsValueKind.Integer, read[0].Parameters[0].Kind);
        Assert.Equal(AnalyticsValueKind.Text, read[1].Parameters[0].Kind);
        // Texts print in quotes and integers bare, so the two kinds can be told apart in this form
        // too.
        Assert.Equal("2030-01-02T03:04:06.500Z FailedLoadInterstitialAd UnitID=\"house-inter\" ErrorCodeAd=3 ErrorMessageAd=\"No fill\"", read[2].ToString());
        Assert.Empty(read[3].Parameters);
    }

    /// <summary>
    /// Inputs that would be altered or would break the statement if pasted into SQL, taken for
    /// parameter placeholders, cut at a NUL, or mistaken for a missing value when empty.
    /// </summary>
    public static TheoryData<string> AwkwardTexts => new()
    {
        "'); DROP TABLE events; --",
        "\" OR 1=1 --",
        "$name @value :x ?1",
        "Jürgen 𝄞 \u0000 end",
        "",
        new string('x', 10_000),
    };

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Names_and_values_pass_through_unchanged(string text)
    {
        using (var store = ReadyStore())
        {
            store.SetUserId(text);
            store.SetUserProperty(text, text);
            // Both parameters carry the same name, so this also shows that duplicates are kept,
            // told apart by position. The second holds the lowest 64-bit integer.
            store.LogEvent(text, [new AnalyticsParameter(text, text), new AnalyticsParameter(text, long.MinValue)]);
        }
        var e = Assert.Single(AnalyticsStore.ReadLatest(DbPath, 5));
        Assert.Equal(text, e.Name);
        Assert.Equal(text, e.UserId);
        Assert.Equal(new AnalyticsParameter(text, text), e.Parameters[0]);
        Assert.Equal(new AnalyticsParameter(text, long.MinValue), e.Parameters[1]);
        var prop = Assert.Single(Query("SELECT name, value FROM user_properties"));
        Assert.Equal([text, text], prop);
        // Still four tables, those for events, event parameters, the user and user properties, so
        // the DROP TABLE text was stored and not run. The filter leaves out SQLite's internal
        // tables.
        Assert.Equal(4, Query("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'").Count);
    }

    [Fact]
    public void What_is_logged_before_collection_starts_is_kept_and_written_then()
    {
        using var store = NewStore();
        store.SetUserId("p1");
        store.SetUserProperty("src", "offerwall");
        store.LogEvent("install_event", []);
        // Separates the two events by a second, so that the times read back later reveal when each
        // was logged.
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(DependencyStatus.Available, Check(store));
        store.LogEvent("LevelStart", [new AnalyticsParameter("level", "1")]);
        // The query succeeds because the check has already created the tables; they stay empty
        // while collection is off.
        Assert.Empty(Query("SELECT id FROM events"));
        Assert.Equal(2, store.PendingEvents);

        store.SetAnalyticsCollectionEnabled(true);

        Assert.Equal(0, store.PendingEvents);
        var events = AnalyticsStore.ReadLatest(DbPath, 10);
        // Times are those of the LogEvent calls, :05 and :06. Had they been taken at writing, both
        // would read :06.
        Assert.Equal(["2030-01-02T03:04:05.000Z install_event", "2030-01-02T03:04:06.000Z LevelStart level=\"1\""], events.Select(e => e.ToString()));
        Assert.All(events, e => Assert.Equal("p1", e.UserId));
        Assert.Equal([["src", "offerwall"]], Query("SELECT name, value FROM user_properties"));
        Assert.Equal([["p1"]], Query("SELECT user_id FROM user"));
    }

    [Fact]
    public void Waiting_events_are_capped_with_one_warning()
    {
        using var cap = Log.Capture();
        using var store = NewStore();
        // Five calls beyond the limit: the count must stop at the maximum, and the five drops must
        // share one warning.
        for (var i = 0; i < AnalyticsStore.MaxPendingEvents + 5; i++)
        {
            store.LogEvent("LoadBannerAd", []);
        }
        Assert.Equal(AnalyticsStore.MaxPendingEvents, store.PendingEvents);
        Assert.Single(cap.Lines, l => l.Contains("later ones are dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void User_properties_keep_the_latest_value_and_null_removes_one()
    {
        using var store = ReadyStore();
        store.SetUserProperty("CurrentLevel", "1");
        store.SetUserProperty("TotalLevelWon", "1");
        _clock.Advance(TimeSpan.FromSeconds(1));
        store.SetUserProperty("CurrentLevel", "2");
        _clock.Advance(TimeSpan.FromSeconds(1));
        // The clock now stands at :07, so a rewrite would show in the `updated` column, which is
        // expected to stay at :06.
        store.SetUserProperty("CurrentLevel", "2"); // unchanged: no write, the time stays
        store.SetUserProperty("TotalLevelWon", null);
        store.SetUserId("p1");
        store.LogEvent("LevelWin", [new AnalyticsParameter("level", 1)]);
        store.SetUserId(null);
        store.LogEvent("LevelWin", [new AnalyticsParameter("level", 2)]);

        Assert.Equal([["CurrentLevel", "2", "2030-01-02T03:04:06.000Z"]], Query("SELECT name, value, updated FROM user_properties"));
        // Clearing the user id leaves the single row in place with a null in it; the row is not
        // deleted.
        Assert.Equal([null], Query("SELECT user_id FROM user").Single());
        // An event carries the user id in force when it was logged, so clearing the id later does
        // not touch the first one.
        Assert.Equal(["p1", null], AnalyticsStore.ReadLatest(DbPath, 10).Select(e => e.UserId));
    }

    [Fact]
    public void A_reopened_store_appends_and_the_latest_are_read_oldest_first()
    {
        // The block closes the first store before a second one opens the same file.
        using (var first = ReadyStore())
        {
            first.LogEvent("LevelStart", [new AnalyticsParameter("level", "1")]);
            first.LogEvent("LevelWin", [new AnalyticsParameter("level", 1)]);
        }
        using var second = ReadyStore();
        second.LogEvent("LevelStart", [new AnalyticsParameter("level", "2")]);

        // Read while the game still has the file open.
        Assert.Equal(["LevelWin", "LevelStart"], AnalyticsStore.ReadLatest(DbPath, 2).Select(e => e.Name));
        Assert.Equal(3, AnalyticsStore.ReadLatest(DbPath, 100).Count);
        Assert.Empty(AnalyticsStore.ReadLatest(DbPath, 0));
        Assert.Equal([[1L]], Query("PRAGMA user_version"));
    }

    [Fact]
    public void A_file_that_is_not_a_store_is_reported_left_untouched_and_events_are_dropped()
    {
        var junk = "this is not a database, but a player's notes"u8.ToArray();
        File.WriteAllBytes(DbPath, junk);
        using var cap = Log.Capture();
        using var store = NewStore();
        // Queued before the check, so the failed open has a waiting event to discard;
        // PendingEvents must be back at zero below.
        store.LogEvent("early", []);

        Assert.Equal(DependencyStatus.UnavailableInvalid, Check(store));
        store.SetAnalyticsCollectionEnabled(true);
        store.LogEvent("LevelWin", [new AnalyticsParameter("level", 1)]);
        store.SetUserProperty("CurrentLevel", "1");

        Assert.False(store.IsCollecting);
        Assert.Equal(0, store.PendingEvents);
        // A byte-for-byte comparison shows that neither the check nor the later calls wrote to the
        // foreign file.
        Assert.Equal(junk, File.ReadAllBytes(DbPath));
        Assert.Contains(cap.Lines, l => l.StartsWith($"The analytics store {DbPath} could not be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_from_a_newer_build_is_left_untouched()
    {
        using (var db = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Makes a valid database without tables whose version, 7, is above the 1 that the
            // store writes itself.
            cmd.CommandText = "PRAGMA user_version = 7";
            cmd.ExecuteNonQuery();
        }
        using var store = NewStore();
        Assert.Equal(DependencyStatus.UnavailableInvalid, Check(store));
        Assert.Equal([[7L]], Query("PRAGMA user_version"));
        // No tables were added, so the version is examined before the schema is created.
        Assert.Empty(Query("SELECT name FROM sqlite_master"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported()
    {
        // A plain file occupies the parent's name, so creating the data folder beneath it must
        // fail on any platform.
        File.WriteAllText(_dir.File("blocked"), "a file where the data folder should be");
        using var store = AnalyticsStore.InDataDirectory(Path.Combine(_dir.File("blocked"), "data"), _runtime.Dispatcher);
        Assert.Equal(DependencyStatus.UnavailablePermission, Check(store));
    }

    [Fact]
    public void Reading_a_missing_or_foreign_file_fails_clearly()
    {
        // The missing file comes first because the next step creates one at the same path.
        Assert.Throws<FileNotFoundException>(() => AnalyticsStore.ReadLatest(DbPath, 5));
        File.WriteAllText(DbPath, "not sqlite");
        Assert.Throws<SqliteException>(() => AnalyticsStore.ReadLatest(DbPath, 5));
    }
}
