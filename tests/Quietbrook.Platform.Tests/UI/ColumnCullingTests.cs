using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>A long stacked column in a masked view: only the rows in sight are looked at, and nothing in sight is lost.</summary>
public class ColumnCullingTests
{
    private const float ViewHeight = 400f;
    private const float RowHeight = 50f;

    /// <summary>A 400-high masked view whose column holds rows of 50 (each a card with a label below it), every seventh row switched off when asked.</summary>
    private static (UiFixture f, RectTransform content) Chat(int rows, bool someOff = false)
    {
        RectTransform content = null!;
        var f = new UiFixture(c =>
        {
            var view = UiFixture.Box("View", c, 0, 0, 600, ViewHeight);
            view.AddComponent<RectMask>();
            var col = UiFixture.Box("Column", view.Transform, 0, ViewHeight / 2f, 600, 0);
            col.RectTransform.Pivot = new Vector2(0.5f, 1f);
            var layout = col.AddComponent<VerticalLayout>();
            layout.FitHeight = true;
            layout.Spacing = 10f;
            content = col.RectTransform;
            for (var i = 0; i < rows; i++)
            {
                var row = UiFixture.Box($"Row{i}", col.Transform, 0, 0, 500, RowHeight);
                row.AddComponent<Image>();
                var label = UiFixture.Box($"Label{i}", row.Transform, 0, 0, 400, 20);
                label.AddComponent<Image>();
                if (someOff && i % 7 == 3)
                {
                    row.SetActive(false);
                }
            }
        });
        f.host.Step();
        return (f, content);
    }

    /// <summary>Every graphic the brute force finds on screen, in tree order.</summary>
    private static List<string> InSight(UiFixture f)
    {
        var clip = CanvasSize.Rect.Intersect(Bounds(f.runtime.Find("View")!.RectTransform));
        var seen = new List<string>();
        foreach (var t in f.runtime.Find("Column")!.Transform.Children)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                continue;
            }
            foreach (var o in new[] { t.SceneObject, t.Children[0].SceneObject })
            {
                if (Bounds(o.RectTransform).Overlaps(clip))
                {
                    seen.Add(o.Name);
                }
            }
        }
        return seen;
    }

    private static CanvasRect Bounds(RectTransform rt)
    {
        var (x, y, w, h) = rt.LocalRect;
        return CanvasRect.Bounds(rt.LocalToCanvas(), x, y, w, h);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1234f, false)]
    [InlineData(1234f, true)]
    [InlineData(6001f, true)]
    [InlineData(11950f, false)]
    [InlineData(-300f, false)]
    public void WhatIsDrawnIsExactlyWhatLiesInSight(float scrolled, bool someOff)
    {
        var (f, content) = Chat(200, someOff);
        var p0 = content.LocalPosition;
        content.LocalPosition = p0 with { Y = p0.Y + scrolled };
        var p = new RecordingPainter();

        f.ui.Renderer.Render(p);

        var expected = InSight(f);
        Assert.NotEmpty(expected);
        Assert.Equal(expected, p.drawn);
    }

    [Fact]
    public void ALongColumnVisitsNoMoreObjectsThanAShortOne()
    {
        var (shortChat, shortContent) = Chat(20);
        var (longChat, longContent) = Chat(2000);
        // The short one scrolled to its middle, the long one far down: the rows above are not looked at either.
        foreach (var (c, rows) in new[] { (shortContent, 10), (longContent, 1500) })
        {
            c.LocalPosition = c.LocalPosition with { Y = c.LocalPosition.Y + rows * (RowHeight + 10f) };
        }

        shortChat.ui.Renderer.Render(new RecordingPainter());
        longChat.ui.Renderer.Render(new RecordingPainter());

        Assert.Equal(shortChat.ui.Renderer.DrawnCount, longChat.ui.Renderer.DrawnCount);
        Assert.InRange(longChat.ui.Renderer.VisitedCount, 1, shortChat.ui.Renderer.VisitedCount);
    }
}
