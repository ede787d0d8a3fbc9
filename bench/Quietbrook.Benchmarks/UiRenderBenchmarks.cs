using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Benchmarks;

/// <summary>
/// The UI side of a frame of the widget demo with 20, 500 and 2000 bubbles (about 30 of them on
/// screen), without a window: the tree walk (alphas, clips, culling) that feeds the painter, and a
/// whole runtime frame around it. The two should stay flat as the chat grows. The window-side
/// comparison with a bare Raylib loop runs in bench/Quietbrook.BareLoop: see the README.
/// </summary>
[MemoryDiagnoser]
public class UiRenderBenchmarks
{
    private Runtime _runtime = null!;
    private UiSystem _ui = null!;
    private readonly CountingPainter _painter = new();

    [Params(20, 500, 2000)]
    public int Bubbles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _ui = UiSystem.Install(_runtime);
        _runtime.Scenes.Register(WidgetDemoScene.Name, s => WidgetDemoScene.Build(s, Bubbles));
        _runtime.Scenes.LoadSceneAsync(WidgetDemoScene.Name);
        _runtime.DrawPhase = () => _ui.Renderer.Render(_painter);
        for (var i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void TreeWalk() => _ui.Renderer.Render(_painter);

    [Benchmark]
    public void WholeFrame() => _runtime.Frame(1f / 60f);

    private sealed class CountingPainter : IUiPainter
    {
        public int calls;

        public void SetClip(in CanvasRect clip) => calls++;

        public void DrawImage(Image image, in Matrix3x2 toCanvas, Color tint) => calls++;

        public void DrawText(Text text, in Matrix3x2 toCanvas, Color tint)
        {
            foreach (var line in text.Lines)
            {
                calls += line.Length;
            }
        }
    }
}
