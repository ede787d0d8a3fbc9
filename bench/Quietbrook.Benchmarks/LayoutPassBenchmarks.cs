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
        _runtime.scenes.Register("Layout", s =>
        {
            var canvas = new SceneObject("Canvas", s, rect: true);
            canvas.rectTransform.sizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
            RectAnchor.Fill(canvas);
            var panel = Box("Panel", canvas.transform, 600f, 0f);
            var stack = panel.AddComponent<VerticalLayout>();
            stack.fitHeight = true;
            stack.padding = Padding.All(30f);
            stack.spacing = 10f;
            var a = panel.AddComponent<RectAnchor>();
            a.vertical = AxisAnchor.Center;
            a.keepInside = true;
            a.margins = new Padding(0f, 0f, 116f, 116f);
            Box("Title", panel.transform, 540f, 80f);
            var body = Box("Body", panel.transform, 540f, 0f);
            var column = Box("Column", body.transform, 540f, 0f);
            column.rectTransform.pivot = new Vector2(0.5f, 1f);
            var layout = column.AddComponent<VerticalLayout>();
            layout.fitHeight = true;
            layout.spacing = 26f;
            layout.minSpacing = 12f;
            var scroll = body.AddComponent<ScrollRect>();
            scroll.content = column.rectTransform;
            scroll.fitContent = true;
            for (var i = 0; i < 20; i++)
            {
                var t = Box("Text", column.transform, 540f, 40f).AddComponent<Text>();
                t.fontSize = 28;
                t.wrap = true;
                t.text = "A line of the body that wraps once it is long enough to need two.";
            }
            LayoutElement.Declare(Box("List", column.transform, 540f, 400f), 120f, 1);
            var row = Box("Buttons", panel.transform, 540f, 0f);
            var buttons = row.AddComponent<VerticalLayout>();
            buttons.fitHeight = true;
            buttons.spacing = 26f;
            buttons.minSpacing = 12f;
            LayoutElement.Declare(row, 0f, 1);
            for (var i = 0; i < 4; i++)
            {
                LayoutElement.Declare(Box("Button", row.transform, 440f, 104f), 64f, 0);
            }
        });
        _runtime.scenes.LoadSceneAsync("Layout");
        _runtime.Frame(1f / 60f);
        _runtime.Frame(1f / 60f);
        // A pass that lays nothing out again would be worthless to measure: refuse one.
        var panel = _runtime.Find("Panel")!.rectTransform;
        var tall = panel.sizeDelta.Y;
        ResizeAndLayOut();
        if (panel.sizeDelta.Y >= tall - 1f)
        {
            throw new InvalidOperationException($"The panel stayed {panel.sizeDelta.Y} high on the short canvas.");
        }
        ResizeAndLayOut();
    }

    private static SceneObject Box(string name, Transform parent, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.rectTransform.sizeDelta = new Vector2(w, h);
        return o;
    }

    [Benchmark]
    public void ResizeAndLayOut()
    {
        _short = !_short;
        _ui.canvasHeight = _short ? CanvasSize.MinHeight : CanvasSize.Height;
        _ui.UpdateLayout();
    }
}
