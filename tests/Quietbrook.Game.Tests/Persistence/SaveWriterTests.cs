using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using static Quietbrook.Game.Tests.Persistence.SaveFixtures;

namespace Quietbrook.Game.Tests.Persistence;

/// <summary>The save written on the storage writer, and read ahead during the title card.</summary>
public sealed class SaveWriterTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly ManualResetEventSlim _open = new(true);
    private StorageWriter? _storage;

    // Made at first use, so its thread's lines reach a log capture the test has begun.
    private StorageWriter _writer => _storage ??= new StorageWriter { BeforeWrite = _ => _open.Wait(TimeSpan.FromSeconds(10)) };

    public void Dispose()
    {
        _open.Set();
        _storage?.Dispose();
        _open.Dispose();
        _dir.Dispose();
    }

    private Runtime Runtime(SaveReadAhead? ahead = null)
    {
        var runtime = new Runtime();
        var host = Host(_dir.path);
        host.Storage = _writer;
        runtime.SetService(host);
        if (ahead != null)
        {
            runtime.SetService(ahead);
        }
        return runtime;
    }

    private GameManager StartUp(Runtime runtime)
    {
        var gm = PersistentRoot.Compose(runtime);
        gm.init();
        var host = new HeadlessHost(runtime);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!gm.isInit && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Run(1);
            Thread.Sleep(1);
        }
        Assert.True(gm.isInit, "the start-up never ended");
        _writer.Flush();
        return gm;
    }

    private int LevelOnDisk() => SaveRecord.Read(SaveFile.DecodeJson(_dir.File("UserData"), Passphrase)).level;

    [Fact]
    public void A_save_asked_for_returns_before_the_disk_is_touched_and_a_burst_writes_only_the_newest_record()
    {
        var gm = StartUp(Runtime());
        var before = _writer.WritesDone;
        _open.Reset();
        for (var level = 2; level <= 5; level++)
        {
            gm.userData.level = level;
            gm.database.SaveUserData(false, null, null);
        }
        // The writer may have started on the first of them: it waits before touching the disk.
        Assert.Equal(1, LevelOnDisk());

        _open.Set();
        _writer.Flush();

        Assert.Equal(5, LevelOnDisk());
        Assert.InRange(_writer.WritesDone - before, 1, 2);
        // The record written was taken when it was asked for: later changes are not in it.
        gm.userData.level = 6;
        Assert.Equal(5, LevelOnDisk());
    }

    [Fact]
    public void A_failed_save_is_said_once_keeps_the_level_and_the_next_save_writes_the_newest()
    {
        using var cap = Log.Capture();
        var gm = StartUp(Runtime());
        var full = true;
        gm.saver.beforeReplace = _ =>
        {
            if (full)
            {
                throw new IOException("No space left on device");
            }
        };
        gm.userData.level = 2;
        gm.database.SaveUserData(false, null, null);
        _writer.Flush();
        gm.userData.level = 3;
        gm.database.SaveUserData(false, null, null);
        _writer.Flush();

        Assert.Single(cap.Lines, l => l.Contains("No space left", StringComparison.Ordinal));
        Assert.Equal(1, LevelOnDisk());
        Assert.Equal(3, gm.userData.level);

        full = false;
        gm.database.SaveUserData(false, null, null);
        _writer.Flush();

        Assert.Equal(3, LevelOnDisk());
        Assert.Equal(3, StartUp(Runtime()).userData.level);
    }

    [Fact]
    public void With_the_save_read_ahead_a_returning_player_resumes_only_once_the_reading_is_in()
    {
        File.Copy(FixturePath("level4_sound_off.sav"), _dir.File("UserData"));
        var ahead = new SaveReadAhead();

        var gm = StartUp(Runtime(ahead));

        Assert.True(ahead.delivered);
        Assert.False(gm.isNewUser);
        Assert.Equal(4, gm.userData.level);
        Assert.False(gm.userData.options.isPlaySound);
    }

    [Fact]
    public void The_title_card_starts_reading_the_save()
    {
        File.Copy(FixturePath("level4_sound_off.sav"), _dir.File("UserData"));
        var ahead = new SaveReadAhead();
        var runtime = Runtime(ahead);
        StartupScenes.Register(runtime);
        runtime.Scenes.LoadSceneAsync(StartupScenes.SplashName);
        var host = new HeadlessHost(runtime);
        host.Run(2);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The card has begun: a frame runs only when the worker (or anything else) has posted to the
        // main thread, so the card's clock stands still for however long a busy machine takes to read.
        while (!ahead.delivered && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (runtime.Dispatcher.WaitForWork(TimeSpan.FromMilliseconds(50)))
            {
                host.Run(1);
            }
        }

        Assert.True(ahead.delivered);
        // Read within the card's first moments of its three seconds, still on it.
        Assert.True(host.SimulatedSeconds < 1, $"{host.SimulatedSeconds} s of the card ran");
        Assert.Equal(StartupScenes.SplashName, runtime.Scenes.Active?.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_ahead_that_fails_on_its_worker_says_why_in_one_line_and_quits(bool inBeforeTheStorageAsks)
    {
        using var cap = Log.Capture();
        var ahead = new SaveReadAhead();
        var runtime = Runtime(ahead);
        var gm = PersistentRoot.Compose(runtime);
        var app = runtime.Service<AppHost>();
        // A store made on a runtime without a host: reading it throws, on the worker.
        new Runtime().MakeCurrent();
        var broken = new SaveState();
        runtime.MakeCurrent();
        var host = new HeadlessHost(runtime);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        if (inBeforeTheStorageAsks)
        {
            ahead.Begin(broken, runtime.Dispatcher);
            while (!ahead.delivered && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                host.Run(1);
                Thread.Sleep(1);
            }
            Assert.True(ahead.delivered);
        }
        else
        {
            // The storage module starts the reading itself and waits for it.
            gm.saver = broken;
        }
        gm.init();
        while (!app.QuitRequested && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Run(1);
            Thread.Sleep(1);
        }

        Assert.True(app.QuitRequested);
        Assert.Equal(1, app.ExitCode);
        Assert.False(gm.isInit);
        Assert.Single(cap.Lines, l => l.StartsWith("The game cannot start: ", StringComparison.Ordinal));
    }
}
