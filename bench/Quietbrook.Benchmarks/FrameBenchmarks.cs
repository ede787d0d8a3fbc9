using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Benchmarks;

/// <summary>One steady-state frame of the runtime over 500 objects with 100 running tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _runtime.Scenes.Register(DemoScene.Name, s => DemoScene.Build(s, 500, 100));
        _runtime.Scenes.LoadSceneAsync(DemoScene.Name);
        for (var i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }
        // A figure measured on an empty or finished scene would be worthless; refuse to measure one.
        var dots = _runtime.Find("DemoRoot")?.Transform.ChildCount ?? 0;
        if (dots != 500 || _runtime.Tweens.Count != 100)
        {
            throw new InvalidOperationException($"Steady state not reached: {dots} objects, {_runtime.Tweens.Count} tweens.");
        }
    }

    [Benchmark]
    public void SteadyFrame() => _runtime.Frame(1f / 60f);
}
