using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Benchmarks;

/// <summary>
/// The layout pass after a resize: a window (a panel kept inside its room, a fixed title, a body that
/// fits a column of 20 texts and a list that gives way, a row of 4 buttons that gives way) laid out
/// again for a canvas that changes between the portrait height and a wide window's.
/// </summary>
[MemoryDiagnoser]
public class LayoutPassBenchmarks
{
    private Runtime _runtime = null!;
    private UiSystem _ui = null!;
    private bool _short;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _ui = UiSystem.Install(_runtime);
        _runtime.Scenes.Register("Layout", s =>
        {
            var canvas = new SceneObject("Canvas", s, rect: true);
            canvas.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
            RectAnchor.Fill(canvas);
            var panel = Box("Panel", canvas.Transform, 600f, 0f);
            var stack = panel.AddComponent<VerticalLayout>();
            stack.FitHeight = true;
            stack.Padding = Padding.All(30f);
            stack.Spacing = 10f;
            var a = panel.AddComponent<RectAnchor>();
            a.Vertical = AxisAnchor.Center;
            a.KeepInside = true;
            a.Margins = new Padding(0f, 0f, 116f, 116f);
            Box("Title", panel.Transform, 540f, 80f);
            var body = Box("Body", panel.Transform, 540f, 0f);
            var column = Box("Column", body.Transform, 540f, 0f);
            column.RectTransform.Pivot = new Vector2(0.5f, 1f);
            var layout = column.AddComponent<VerticalLayout>();
            layout.FitHeight = true;
            layout.Spacing = 26f;
            layout.MinSpacing = 12f;
            var scroll = body.AddComponent<ScrollRect>();
            scroll.Content = column.RectTransform;
            scroll.FitContent = true;
            for (var i = 0; i < 20; i++)
            {
                var t = Box("Text", column.Transform, 540f, 40f).AddComponent<Text>();
                t.FontSize = 28;
                t.Wrap = true;
                t.Value = "A line of the body that wraps once it is long enough to need two.";
            }
            LayoutElement.Declare(Box("List", column.Transform, 540f, 400f), 120f, 1);
            var row = Box("Buttons", panel.Transform, 540f, 0f);
            var buttons = row.AddComponent<VerticalLayout>();
            buttons.FitHeight = true;
            buttons.Spacing = 26f;
            buttons.MinSpacing = 12f;
            LayoutElement.Declare(row, 0f, 1);
            for (var i = 0; i < 4; i++)
            {
                LayoutElement.Declare(Box("Button", row.Transform, 440f, 104f), 64f, 0);
            }
        });
        _runtime.Scenes.LoadSceneAsync("Layout");
        _runtime.Frame(1f / 60f);
        _runtime.Frame(1f / 60f);
        // A pass that lays nothing out again would be worthless to measure: refuse one.
        var panel = _runtime.Find("Panel")!.RectTransform;
        var tall = panel.SizeDelta.Y;
        ResizeAndLayOut();
        if (panel.SizeDelta.Y >= tall - 1f)
        {
            throw new InvalidOperationException($"The panel stayed {panel.SizeDelta.Y} high on the short canvas.");
        }
        ResizeAndLayOut();
    }

    private static SceneObject Box(string name, Transform parent, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        return o;
    }

    [Benchmark]
    public void ResizeAndLayOut()
    {
        _short = !_short;
        _ui.CanvasHeight = _short ? CanvasSize.MinHeight : CanvasSize.Height;
        _ui.UpdateLayout();
    }
}
