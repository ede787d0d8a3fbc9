/*
 * Checks StorageWriter, which runs submitted writes in the background and keeps one waiting write
 * per key, and its use by Preferences and AppHost. Tests that need a backlog hook a Gate into
 * BeforeWrite, which blocks the first write so that later requests queue up. Their order of calls
 * is Submit, WaitEntered, the further requests, then Open; without WaitEntered it would be
 * uncertain which write had already started. Flush, Dispose or Quit then waits for the queue to
 * empty, and only after that is the result read.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Storage;

public sealed class StorageWriterTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsFile => _dir.File("prefs.json");

    // Holds the writer inside its first write until released, so the requests after it pile up.
    private sealed class Gate : IDisposable
    {
        /// <summary>
        /// Signalled by the writer when its first write begins; _open goes the other way, from the
        /// test to the held writer.
        /// </summary>
        private readonly ManualResetEventSlim _entered = new();
        private readonly ManualResetEventSlim _open = new();
        private int _first;

        /// <summary>
        /// Interlocked.Exchange returns 0 to the first caller only, so every later write passes
        /// straight through whatever its key. The time limit keeps a failing test from blocking the
        /// writer for good.
        /// </summary>
        public void Hold(string key)
        {
            if (Interlocked.Exchange(ref _first, 1) == 0)
            {
                _entered.Set();
                _open.Wait(TimeSpan.FromSeconds(10));
            }
        }

        public void WaitEntered() => Assert.True(_entered.Wait(TimeSpan.FromSeconds(10)), "the writer never started its first write");

        public void Open() => _open.Set();

        /// <summary>
        /// Opens the gate first, so a write still held is released and not left to run out its time
        /// limit.
        /// </summary>
        public void Dispose()
        {
            _open.Set();
            _entered.Dispose();
            _open.Dispose();
        }
    }

    [Fact]
    public void Writes_run_in_the_order_first_asked_and_a_key_asked_again_while_waiting_writes_only_its_newest()
    {
        // Declared before the writer, so it is disposed after it: the writer may still call Hold
        // while it closes.
        using var gate = new Gate();
        using var writer = new StorageWriter();
        writer.BeforeWrite = gate.Hold;
        var done = new List<string>();
        writer.Submit("first", () => done.Add("first"));
        gate.WaitEntered();
        writer.Submit("save", () => done.Add("save 1"));
        writer.Submit("prefs", () => done.Add("prefs 1"));
        writer.Submit("save", () => done.Add("save 2"));
        writer.Submit("prefs", () => done.Add("prefs 2"));
        writer.Submit("save", () => done.Add("save 3"));
        gate.Open();
        writer.Flush();

        // A repeated key keeps its first place in the queue and only its content changes. "save"
        // was asked for before "prefs", so "save 3" runs before "prefs 2", and the replaced writes
        // are not counted in WritesDone.
        Assert.Equal(["first", "save 3", "prefs 2"], done);
        Assert.Equal(3, writer.WritesDone);
    }

    [Fact]
    public void A_key_asked_again_once_its_write_has_started_is_written_again_after_it()
    {
        using var gate = new Gate();
        using var writer = new StorageWriter();
        writer.BeforeWrite = gate.Hold;
        var done = new List<string>();
        writer.Submit("save", () => done.Add("save 1"));
        gate.WaitEntered();
        // The first "save" has already left the queue, so this request cannot replace it and
        // becomes a write of its own.
        writer.Submit("save", () => done.Add("save 2"));
        gate.Open();
        writer.Flush();

        Assert.Equal(["save 1", "save 2"], done);
    }

    [Fact]
    public void Dispose_writes_what_still_waits_and_a_write_that_throws_does_not_stop_the_next()
    {
        var done = new List<string>();
        var gate = new Gate();
        // No using here: the writer must be closed in the middle of the test, and before the gate
        // its hook waits on.
        var writer = new StorageWriter { BeforeWrite = gate.Hold };
        // The exception is thrown inside the held write, with "b" and "c" queued behind it when it
        // surfaces.
        writer.Submit("a", () => throw new IOException("disk full"));
        gate.WaitEntered();
        writer.Submit("b", () => done.Add("b"));
        writer.Submit("c", () => done.Add("c"));
        gate.Open();
        writer.Dispose();
        gate.Dispose();

        Assert.Equal(["b", "c"], done);
        // Asked for after the close (something closing after the writer): written at once.
        writer.Submit("d", () => done.Add("d"));
        Assert.Equal(["b", "c", "d"], done);
    }

    [Fact]
    public void A_burst_of_preference_changes_is_one_write_of_the_newest_values()
    {
        using var gate = new Gate();
        using var writer = new StorageWriter();
        writer.BeforeWrite = gate.Hold;
        // An empty write that only keeps the writer busy, so the preference changes below pile up
        // behind it.
        writer.Submit("hold", () => { });
        gate.WaitEntered();
        var prefs = new Preferences(PrefsFile, writer);
        for (var i = 0; i < 30; i++)
        {
            prefs.SetInt("count", i);
        }
        prefs.SetString("name", "Ann");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        Assert.False(File.Exists(PrefsFile));
        gate.Open();
        writer.Flush();

        // The 33 changes (30 counts, the name, one set and one delete) end as a single write; the
        // other one counted is "hold".
        Assert.Equal(2, writer.WritesDone);
        var again = new Preferences(PrefsFile);
        Assert.Equal(29, again.GetInt("count"));
        Assert.Equal("Ann", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
    }

    [Fact]
    public void A_failed_preference_write_is_said_once_and_the_next_change_writes_everything()
    {
        using var cap = Log.Capture();
        using var writer = new StorageWriter();
        var prefs = new Preferences(PrefsFile, writer);
        // A folder standing at the file's own path makes the writes fail until it is deleted.
        Directory.CreateDirectory(PrefsFile);
        prefs.SetInt("npa", -1);
        writer.Flush();
        prefs.SetInt("IsPlayMusic", 0);
        writer.Flush();

        // Two writes have failed by now but only the first is logged.
        Assert.Single(cap.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));

        Directory.Delete(PrefsFile);
        prefs.SetInt("IsPlaySnd", 1);
        writer.Flush();

        // The values set while writing failed were kept in memory, so the first write that
        // succeeds carries all three.
        var again = new Preferences(PrefsFile);
        Assert.Equal(-1, again.GetInt("npa"));
        Assert.Equal(0, again.GetInt("IsPlayMusic", 1));
        Assert.Equal(1, again.GetInt("IsPlaySnd"));

        // Said again when it fails again after a success.
        File.Delete(PrefsFile);
        Directory.CreateDirectory(PrefsFile);
        prefs.SetInt("npa", 1);
        writer.Flush();
        // The count covers the whole test: one line for the first run of failures and one for the
        // failure after the success.
        Assert.Equal(2, cap.Lines.Count(l => l.Contains("could not be written", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Quitting_puts_the_last_change_on_the_disk_before_the_host_is_told()
    {
        using var gate = new Gate();
        using var writer = new StorageWriter();
        writer.BeforeWrite = gate.Hold;
        writer.Submit("hold", () => { });
        gate.WaitEntered();
        var prefs = new Preferences(PrefsFile, writer);
        // Giving the host the same writer lets Quit wait for its pending writes before it calls
        // Quitter.
        var app = new AppHost(_dir.path, new TextResources(_dir.path), prefs, PlatformId.LinuxDesktop) { Storage = writer };
        prefs.SetInt("npa", -1);
        // Nullable, so a Quitter that never ran (null) can be told from one that found no stored
        // value (0).
        int? seen = null;
        // Reads the file through a new instance, because prefs already holds -1 in memory and
        // would prove nothing about the disk.
        app.Quitter = () => seen = new Preferences(PrefsFile).GetInt("npa");
        // The writer is let go only a moment after the quit was asked for: the quit waits for it.
        var letGo = Task.Run(async () =>
        {
            await Task.Delay(200);
            gate.Open();
        });

        app.Quit();
        await letGo;

        Assert.Equal(-1, seen);
    }
}
