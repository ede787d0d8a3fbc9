using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Benchmarks;

/// <summary>
/// What the window pays on the main thread to find that there is nothing new to draw, on the widget
/// demo with 20 and 2000 bubbles: the picture's number (a walk of the tree that hashes what would be
/// painted) and the runtime's answer to when the next frame is due. The whole-process cost of a still
/// minute against the bare Raylib loop is in the README.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private Runtime _runtime = null!;
    private UiSystem _ui = null!;
    private readonly PictureSignature _signature = new();

    [Params(20, 2000)]
    public int Bubbles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _ui = UiSystem.Install(_runtime);
        _runtime.Scenes.Register(WidgetDemoScene.Name, s => WidgetDemoScene.Build(s, Bubbles));
        _runtime.Scenes.LoadSceneAsync(WidgetDemoScene.Name);
        for (var i = 0; i < 600; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public ulong PictureNumber() => _signature.Of(_ui.Renderer, 1);

    [Benchmark]
    public double WhenIsTheNextFrame() => _runtime.SecondsToNextFrame();
}
