/*
 * Runs AnalyticsStore against real SQLite files in a temporary directory and checks what it does
 * when disk room is short, when it outgrows its cap and when a write-ahead log is left behind.
 * Tests set the free room through a freeBytes function, and a small maxBytes brings the cap within
 * reach. Ready takes a store to the point where events are written, and ReadLatest then reads the
 * file by its path, often while the store is still open. Log.Capture collects the log lines where
 * a test counts warnings.
 */
using Microsoft.Data.Sqlite;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Platform.Tests.Services;

/// <summary>The store is bounded: it leaves the save its room, keeps under its cap, and gives back what a full disk left behind.</summary>
public sealed class AnalyticsStoreBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so directory and runtime are not
    /// shared. The stores are disposed inside the tests, before Dispose gives up the directory.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly Runtime _runtime = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(AnalyticsStore.FileName);

    /// <summary>
    /// The order matters: the dependency check is started, one step of a host on the same runtime
    /// lets work posted to the dispatcher run, and only then is collection switched on.
    /// </summary>
    private AnalyticsStore Ready(AnalyticsStore store)
    {
        store.CheckAndFixDependencies(_ => { });
        new HeadlessHost(_runtime).Step();
        store.SetAnalyticsCollectionEnabled(true);
        return store;
    }

    /// <summary>
    /// The limit is far above what the tests write, so the length of the list is the number of
    /// stored events.
    /// </summary>
    private int Stored() => AnalyticsStore.ReadLatest(DbPath, 1_000_000).Count;

    [Fact]
    public void Below_the_room_the_save_needs_events_are_dropped_with_one_line_and_written_again_once_there_is_room()
    {
        // The lambda reads this variable at each call, so changing it later changes what the store
        // sees. One byte under the reserve is too little, exactly the reserve is enough.
        long free = AnalyticsStore.ReserveBytes - 1;
        using var cap = Log.Capture();
        using var store = Ready(new AnalyticsStore(DbPath, _runtime.Dispatcher) { freeBytes = () => free });

        store.LogEvent("dropped", []);
        store.LogEvent("dropped too", []);
        free = AnalyticsStore.ReserveBytes;
        store.LogEvent("kept", []);

        Assert.Equal(["kept"], AnalyticsStore.ReadLatest(DbPath, 10).Select(e => e.Name));
        // Two events were dropped but one line is expected, so a full disk does not flood the log.
        Assert.Single(cap.Lines, l => l.Contains("analytics events are dropped so that the save keeps its room", StringComparison.Ordinal));
    }

    [Fact]
    public void An_open_store_on_a_disk_that_fills_drops_events_until_there_is_room_again()
    {
        long free = AnalyticsStore.ReserveBytes;
        using var cap = Log.Capture();
        using var store = Ready(new AnalyticsStore(DbPath, _runtime.Dispatcher) { freeBytes = () => free });

        store.LogEvent("before", []);
        // The file is open and already holds an event, so the room has to be checked as events are
        // written and not just at opening.
        free = AnalyticsStore.ReserveBytes - 1;
        store.LogEvent("dropped", []);
        free = AnalyticsStore.ReserveBytes;
        store.LogEvent("after", []);

        Assert.Equal(["before", "after"], AnalyticsStore.ReadLatest(DbPath, 10).Select(e => e.Name));
        Assert.Single(cap.Lines, l => l.Contains("analytics events are dropped so that the save keeps its room", StringComparison.Ordinal));
    }

    [Fact]
    public void With_too_little_room_at_its_start_the_store_makes_no_file_until_there_is_room()
    {
        long free = AnalyticsStore.ReserveBytes - 1;
        using var cap = Log.Capture();
        using var store = Ready(new AnalyticsStore(DbPath, _runtime.Dispatcher) { freeBytes = () => free });
        // There is no file yet, so the store has to remember the property and write it once the
        // file is made.
        store.SetUserProperty("CurrentLevel", "3");

        store.LogEvent("dropped", []);

        Assert.Empty(Directory.GetFileSystemEntries(_dir.path));
        free = AnalyticsStore.ReserveBytes;
        store.LogEvent("kept", []);
        Assert.Equal(["kept"], AnalyticsStore.ReadLatest(DbPath, 10).Select(e => e.Name));
        Assert.Single(cap.Lines, l => l.Contains("analytics events are dropped so that the save keeps its room", StringComparison.Ordinal));
        // Without pooling the file is let go together with the connection, and read-only mode
        // keeps the query from creating or changing the store.
        using var db = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM user_properties WHERE name = 'CurrentLevel'";
        Assert.Equal("3", cmd.ExecuteScalar());
    }

    [Fact]
    public void A_store_that_fails_to_open_leaves_no_file_of_its_own_behind_and_keeps_what_was_there()
    {
        // A folder where the write-ahead log must go: the store is made, and then cannot be opened.
        Directory.CreateDirectory(DbPath + "-wal");
        using var cap = Log.Capture();

        var store = new AnalyticsStore(DbPath, _runtime.Dispatcher) { freeBytes = () => null };
        DependencyStatus? status = null;
        store.CheckAndFixDependencies(s => status = s);
        new HeadlessHost(_runtime).Step();
        // The store is disposed before the directory is listed, so the list shows what it leaves
        // for good: the folder made above and no database file.
        store.Dispose();

        Assert.NotEqual(DependencyStatus.Available, status);
        Assert.Equal([DbPath + "-wal"], Directory.GetFileSystemEntries(_dir.path));
        Assert.Single(cap.Lines, l => l.Contains("could not be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void Past_its_cap_the_store_drops_its_oldest_events_with_one_line()
    {
        using var cap = Log.Capture();
        // A null from freeBytes does not hold events back, so the cap is the limit at work. 3000
        // events with 200 characters of padding make 600,000 bytes, about nine times the 65,536
        // allowed.
        using var store = Ready(new AnalyticsStore(DbPath, _runtime.Dispatcher) { maxBytes = 64 * 1024, freeBytes = () => null });
        var padding = new string('x', 200);

        for (var i = 0; i < 3000; i++)
        {
            store.LogEvent($"e{i}", [new AnalyticsParameter("pad", padding)]);
        }

        var kept = AnalyticsStore.ReadLatest(DbPath, 1_000_000);
        // How many events stay depends on row and page sizes, so the test asks that at least 1000
        // went, some stayed and the newest is last. The file itself may reach four times the cap.
        Assert.InRange(kept.Count, 1, 2000);
        Assert.Equal("e2999", kept[^1].Name);
        Assert.InRange(new FileInfo(DbPath).Length, 1, 256 * 1024);
        Assert.Single(cap.Lines, l => l.Contains("its oldest events are dropped to keep it there", StringComparison.Ordinal));
    }

    [Fact]
    public void The_write_ahead_log_is_moved_into_the_store_and_cut_back_as_it_goes()
    {
        using var store = Ready(new AnalyticsStore(DbPath, _runtime.Dispatcher) { freeBytes = () => null });
        var padding = new string('x', 500);

        for (var i = 0; i < 2000; i++)
        {
            store.LogEvent($"e{i}", [new AnalyticsParameter("pad", padding)]);
        }

        // The padding alone is 1,000,000 bytes, so a log of at most 204,800 shows it was cut
        // during the run. It is measured with the store open, as SQLite normally removes the log
        // when the last connection closes.
        Assert.InRange(new FileInfo(DbPath + "-wal").Length, 0, 200 * 1024);
    }

    [Fact]
    public void A_write_ahead_log_grown_by_one_large_write_is_cut_back_afterwards()
    {
        // Ready is put off on purpose: events logged before it wait in memory, and
        // MaxPendingEvents of them must be kept without loss.
        using var store = new AnalyticsStore(DbPath, _runtime.Dispatcher) { freeBytes = () => null };
        var padding = new string('x', 500);
        for (var i = 0; i < AnalyticsStore.MaxPendingEvents; i++)
        {
            store.LogEvent($"waiting {i}", [new AnalyticsParameter("pad", padding)]);
        }

        // Everything that waited goes in one transaction, and the log grows to hold it.
        Ready(store);
        // These small writes give the store occasions to cut the log back after the large
        // transaction.
        for (var i = 0; i < 40; i++)
        {
            store.LogEvent($"e{i}", []);
        }

        Assert.Equal(AnalyticsStore.MaxPendingEvents + 40, Stored());
        Assert.InRange(new FileInfo(DbPath + "-wal").Length, 0, 160 * 1024);
    }

    [Fact]
    public void A_store_killed_before_its_tables_were_made_reads_as_one_without_events()
    {
        // SQLite takes a file of zero bytes for an empty database, so it is the missing tables
        // that the read has to cope with.
        File.WriteAllBytes(DbPath, []);

        Assert.Empty(AnalyticsStore.ReadLatest(DbPath, 10));
    }

    [Fact]
    public void A_write_ahead_log_left_behind_is_moved_into_the_store_when_room_is_asked_for()
    {
        var left = Directory.CreateDirectory(_dir.File("left")).FullName;
        using (var store = Ready(new AnalyticsStore(DbPath, _runtime.Dispatcher) { freeBytes = () => null }))
        {
            store.LogEvent("first", []);
            store.LogEvent("second", []);
            // What a kill leaves: the store and its log as they stand while the game has them open.
            File.Copy(DbPath, Path.Combine(left, AnalyticsStore.FileName));
            // Both files are copied inside the using block, because closing the store would move
            // the log into it and leave nothing to recover.
            File.Copy(DbPath + "-wal", Path.Combine(left, AnalyticsStore.FileName + "-wal"));
        }
        // Checks the setup: with an empty log the call below would have nothing to move.
        Assert.True(new FileInfo(Path.Combine(left, AnalyticsStore.FileName + "-wal")).Length > 0);
        Assert.True(AnalyticsStore.GiveBackRoom(left, out var said));

        var wal = new FileInfo(Path.Combine(left, AnalyticsStore.FileName + "-wal"));
        // The room counts as given back whether the log is deleted or cut to nothing.
        Assert.True(!wal.Exists || wal.Length == 0);
        // Pooled connections could still hold the copied files open; clearing them makes the next
        // read start from what is on disk.
        SqliteConnection.ClearAllPools();
        Assert.Equal(["first", "second"], AnalyticsStore.ReadLatest(Path.Combine(left, AnalyticsStore.FileName), 10).Select(e => e.Name));
        Assert.StartsWith("Moved the ", said, StringComparison.Ordinal);
        // The log has been moved already, so a second call has nothing to do and returns false.
        Assert.False(AnalyticsStore.GiveBackRoom(left, out _));
    }
}
