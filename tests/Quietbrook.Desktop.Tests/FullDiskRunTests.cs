/*
 * Plays the game as a separate process on a disk of limited size and checks what still gets
 * written when room runs out. Each test makes a SmallDisk, may cut its free space, runs the
 * headless bot there, then judges the run by its exit code, its stderr and the files it left.
 * Where a save is expected, Decoded starts the program again to turn it into JSON. The disk lives
 * until the test method ends, so these follow-up runs must come before that.
 */
using Microsoft.Data.Sqlite;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>A full disk never costs a level: analytics gives way to the save.</summary>
[Trait("Tier", "Process")]
public sealed class FullDiskRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The exit code is checked first, so a save that cannot be decoded fails with the program's
    /// own stderr, not as a JSON mismatch.
    /// </summary>
    private static string Decoded(string dir)
    {
        var (code, json, err) = GameProcess.Run(Limit, "save", "decode", Path.Combine(dir, "UserData"), "--data-dir", dir);
        Assert.True(code == 0, err);
        return json;
    }

    [SmallDiskFact]
    public void On_a_300_KB_data_folder_a_new_player_who_wins_five_levels_has_level_6_saved()
    {
        using var disk = new SmallDisk(300);

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", disk.path, "--headless", "--autoplay", "right");

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=5 ", stdout, StringComparison.Ordinal);
        // The save holds the level to play next: five wins from level 1 give 6. The comma in the
        // prefix keeps 60 or 61 from matching.
        Assert.StartsWith("{\"level\":6,", Decoded(disk.path), StringComparison.Ordinal);
        Assert.DoesNotContain("progress will not be saved", err, StringComparison.Ordinal);
        var events = GameProcess.Run(Limit, "events", "--data-dir", disk.path);
        Assert.True(events.code == 0, events.stderr);
    }

    [SmallDiskFact]
    public void With_32_KB_free_a_new_player_who_wins_five_levels_has_level_6_saved_and_nothing_else_takes_the_room()
    {
        using var disk = new SmallDisk(400);
        // 32 KB is under the 64 KB at which the log gives up, yet enough for the save.
        disk.LeaveFree(32 * 1024);

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", disk.path, "--headless", "--autoplay", "right");

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=5 ", stdout, StringComparison.Ordinal);
        Assert.StartsWith("{\"level\":6,", Decoded(disk.path), StringComparison.Ordinal);
        // The analytics store was never made, and the log stopped growing before its first line.
        Assert.Empty(Directory.GetFiles(disk.path, "analytics.db*"));
        // Length throws when the file is missing, so this also proves that the log was created and
        // left empty.
        Assert.Equal(0, new FileInfo(Path.Combine(disk.path, "player.log")).Length);
        Assert.Single(err.Split('\n'), l => l.StartsWith("player.log stops here: its disk has less than 64 KB free", StringComparison.Ordinal));
        Assert.DoesNotContain("cannot be saved", err, StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void A_disk_too_full_for_the_save_is_said_once_in_the_log_not_once_per_save()
    {
        using var disk = new SmallDisk(400);
        // With 4 KB left the save fails, but the run must still play its three levels and exit
        // with 0.
        disk.LeaveFree(4 * 1024);

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", disk.path, "--headless", "--autoplay", "right", "--max-levels", "3");

        Assert.True(code == 0, err);
        Assert.Single(err.Split('\n'), l => l.StartsWith("Your progress cannot be saved: the disk is full (", StringComparison.Ordinal));
        Assert.DoesNotContain(err.Split('\n'), l => l.StartsWith("No space left", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(disk.path, "analytics.db*"));
        Assert.Empty(Directory.GetFiles(disk.path, ".*.tmp"));
    }

    [SmallDiskFact]
    public void A_full_disk_with_an_analytics_log_left_behind_gives_it_up_and_the_run_saves()
    {
        using var disk = new SmallDisk(300);
        // What an earlier run left: a store whose write-ahead log could not be moved into it.
        var store = Path.Combine(disk.path, "analytics.db");
        using (var db = new SqliteConnection($"Data Source={store};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Turning the automatic checkpoint off keeps the rows in the write-ahead log: 100 rows
            // of 500 random bytes, each 1000 characters as hex, make about 100,000 bytes, well
            // over the 50,000 asserted below.
            cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE filler (x TEXT); " +
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 100) INSERT INTO filler SELECT hex(randomblob(500)) FROM n;";
            cmd.ExecuteNonQuery();
            // Closing the last connection moves the log into the store and deletes it. The pair is
            // therefore copied while the connection is open and put back once it has closed.
            File.Copy(store, store + ".kept");
            File.Copy(store + "-wal", store + "-wal.kept");
        }
        File.Move(store + ".kept", store, overwrite: true);
        File.Move(store + "-wal.kept", store + "-wal", overwrite: true);
        Assert.True(new FileInfo(store + "-wal").Length > 50_000);
        // Filling comes last, because the copies above need room themselves.
        disk.Fill();

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", disk.path, "--headless", "--autoplay", "right", "--max-levels", "1");

        Assert.True(code == 0, err);
        Assert.True(err.Contains("to make room for the save", StringComparison.Ordinal), err);
        Assert.DoesNotContain("progress will not be saved", err, StringComparison.Ordinal);
        Assert.StartsWith("{\"level\":2,", Decoded(disk.path), StringComparison.Ordinal);
        // The whole store went, not its log alone: a log cut off halfway into its store leaves it unsound.
        // On a disk this full no new store is made either: it would take the save's room.
        Assert.False(File.Exists(store + "-wal"));
        // Either no store at all or a new one without the old table is accepted.
        if (!File.Exists(store))
        {
            return;
        }
        using var after = new SqliteConnection($"Data Source={store};Mode=ReadOnly;Pooling=False");
        after.Open();
        using var tables = after.CreateCommand();
        tables.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'filler'";
        Assert.Equal(0L, tables.ExecuteScalar());
    }
}
