using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Audio;
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Benchmarks;

/// <summary>
/// Starting effects on the channel pool, one frame apart: what a burst of button presses costs.
/// The allocation column is the count-down routine of each play; no audio source is ever made.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private Runtime _runtime = null!;
    private SoundManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _runtime.SetService(new AppHost(Path.GetTempPath(), TextResources.Shipped(), new Preferences(), PlatformId.LinuxDesktop));
        _runtime.SetService<IAudioPlayback>(SilentPlayback.Shared);
        _runtime.Frame(1f / 60f);
        var root = new SceneObject("Root", _runtime.Scenes.Persistent);
        _manager = SoundManagerObject.Compose(root.Transform);
        for (var i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public AudioSource? PlayEffectAndStepFrame()
    {
        var channel = _manager.playSound(SoundManager.SOUND_BUTTON_DEFAULT);
        _runtime.Frame(1f / 60f);
        return channel;
    }
}
