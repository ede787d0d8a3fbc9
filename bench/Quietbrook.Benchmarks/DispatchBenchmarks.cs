using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Benchmarks;

/// <summary>Global events: a dispatch to three listeners reuses a pooled record; a name nobody hears costs one lookup.</summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private readonly EventDispatcher _dispatcher = new();
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        new Runtime().MakeCurrent();
        _dispatcher.addEventListener(GameEvents.NEXT_LEVEL, OnFirst);
        _dispatcher.addEventListener(GameEvents.NEXT_LEVEL, OnSecond);
        _dispatcher.addEventListener(GameEvents.NEXT_LEVEL, OnThird);
        _dispatcher.dispatchEventWith(GameEvents.NEXT_LEVEL); // puts the first record into the pool
    }

    [Benchmark]
    public void ThreeListeners() => _dispatcher.dispatchEventWith(GameEvents.NEXT_LEVEL);

    [Benchmark]
    public void NobodyListens() => _dispatcher.dispatchEventWith(GameEvents.HERO_DIE);

    private void OnFirst(GameEvent e) => _calls++;

    private void OnSecond(GameEvent e) => _calls++;

    private void OnThird(GameEvent e) => _calls++;
}
