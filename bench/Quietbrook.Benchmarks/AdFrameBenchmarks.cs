/*
 * Measures one frame of the ads scene once it has settled, with and without the interstitial.
 * Setup wires the ad network, the UI and the draw phase into one runtime, steps it in fixed frames
 * and throws unless the expected ads are up. SteadyFrame then advances that same runtime, so each
 * measured frame continues from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Benchmarks;

/// <summary>
/// A steady frame, drawn through a counting painter, of the ads bench scene with the house banner
/// up, and with an interstitial over it: both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AdFrameBenchmarks
{
    private Runtime _runtime = null!;
    private HouseAdNetwork _network = null!;
    private readonly CountingPainter _painter = new();

    [Params(false, true)]
    public bool interstitial;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        // The network takes its time from this runtime's unscaled clock, so the runtime must exist
        // before the clock is first read.
        _network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.5 }, HouseCreatives.All, () => _runtime.Time.UnscaledTimeAsDouble);
        _runtime.SetService<IAdsSdk>(_network);
        var ui = UiSystem.Install(_runtime);
        _runtime.DrawPhase = () => ui.Renderer.Render(_painter);
        AdsDemoScene.Register(_runtime);
        _runtime.Scenes.LoadSceneAsync(AdsDemoScene.Name);
        Run(2.0);
        if (interstitial)
        {
            _runtime.Find("ShowInterstitial")!.GetComponent<ButtonSound>()!.m_OnClick.Invoke();
        }
        Run(3.0);
        var layer = AdLayer.Of(_runtime);
        // A missing layer already satisfies the first test, so the second can read fullScreen; it
        // rejects an absent interstitial as well as an unwanted one.
        if (layer?.banner == null || (layer.fullScreen != null) != interstitial)
        {
            throw new InvalidOperationException("Steady state not reached: the banner or the interstitial is not up.");
        }
    }

    private void Run(double seconds)
    {
        // Two seconds make 120 frames, i running from 0 to 119.
        for (var i = 0; i < seconds * 60; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void SteadyFrame() => _runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _network.Dispose();

    private sealed class CountingPainter : IUiPainter
    {
        public int calls;

        public void SetClip(in CanvasRect clip) => calls++;

        public void DrawImage(Image image, in Matrix3x2 toCanvas, Color tint) => calls++;

        public void DrawText(Text text, in Matrix3x2 toCanvas, Color tint) => calls += text.Lines.Length;
    }
}
