using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Benchmarks;

/// <summary>
/// What a save request and a preference change cost the main thread: written at once (as before
/// the storage writer), or handed to the writer (the record taken as JSON, the write queued).
/// </summary>
[MemoryDiagnoser]
public class StorageWriterBenchmarks
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quietbrook-bench", Guid.NewGuid().ToString("N"));
    private SaveState _store = null!;
    private UserProfileCordova _profile = null!;
    private StorageWriter _writer = null!;
    private Preferences _inlinePrefs = null!;
    private Preferences _queuedPrefs = null!;
    private int _value;

    /// <summary>True: handed to the storage writer; false: written on the calling thread.</summary>
    [Params(false, true)]
    public bool onWriter { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        _writer = new StorageWriter();
        _store = new SaveState(new AppHost(_dir, new TextResources(_dir), new Preferences(), PlatformId.LinuxDesktop), "k7%Qm!p2Zx");
        _profile = SaveBenchmarks.Record();
        _store.Save("UserData", _profile, true);
        _inlinePrefs = new Preferences(Path.Combine(_dir, "prefs-inline.json"));
        _queuedPrefs = new Preferences(Path.Combine(_dir, "prefs-queued.json"), _writer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One save of the record, as the storage module asks for it.</summary>
    [Benchmark]
    public void SaveRequest()
    {
        _profile.level = 1 + (_value++ & 3);
        if (!onWriter)
        {
            _store.Save("UserData", _profile, true);
            return;
        }
        var record = _store.Serialize("UserData", _profile);
        _writer.Submit("save UserData", () => _store.Write("UserData", record, true));
    }

    /// <summary>One preference changed (a value that differs from the last, so it is written).</summary>
    [Benchmark]
    public void PreferenceChange() => (onWriter ? _queuedPrefs : _inlinePrefs).SetInt("IsPlayMusic", _value++ & 1);
}
