/*
 * Checks that pinned rectangles follow the edges of a canvas whose height changes. Build lays out
 * a scene with positions meant for a 1280-tall canvas; a test then sets CanvasHeight and steps the
 * host, since the new places are read after a frame. The canvas origin is its centre, so a change
 * in height moves the top and bottom edges by half of it each.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

public class RectAnchorTests
{
    // A root stretched with the canvas; under it a bar at the top, a strip at the bottom, a stretched
    // backdrop with a top-pivoted panel inside it, and a centred window that stays where it is.
    private static (UiFixture f, Dictionary<string, SceneObject> o) Build()
    {
        var o = new Dictionary<string, SceneObject>();
        var f = new UiFixture(c =>
        {
            RectAnchor.Pin(c.SceneObject, AxisAnchor.Stretch);
            // Its top edge is 590 + 50 = 640, half of 1280, so the bar touches the top of the full
            // canvas.
            o["bar"] = UiFixture.Box("Bar", c, 0, 590, 720, 100);
            RectAnchor.Pin(o["bar"], AxisAnchor.Max);
            o["strip"] = UiFixture.Box("Strip", c, 0, -600, 720, 80);
            RectAnchor.Pin(o["strip"], AxisAnchor.Min);
            o["back"] = UiFixture.Box("Back", c, 0, -20, 720, 1000);
            o["inner"] = UiFixture.Box("Inner", o["back"].Transform, 0, 450, 600, 200);
            o["inner"].RectTransform.Pivot = new Vector2(0.5f, 1f);
            // The child is pinned before its parent: it is still placed after it.
            RectAnchor.Pin(o["inner"], AxisAnchor.Max);
            RectAnchor.Pin(o["back"], AxisAnchor.Stretch);
            o["window"] = UiFixture.Box("Window", c, 0, 40, 600, 500);
        });
        return (f, o);
    }

    /// <summary>
    /// At 960 the canvas loses 320, so each edge moves in by 160: the bar goes from 590 to 430 and
    /// the strip from -600 to -440. The backdrop loses the whole 320 in height, 1000 to 680, about
    /// an unmoved centre, and its inner panel follows the backdrop's top from 450 to 290. The
    /// unpinned window stays at 40.
    /// </summary>
    [Theory]
    [InlineData(1280f, 590f, -600f, -20f, 1000f, 450f, 40f)]
    [InlineData(960f, 430f, -440f, -20f, 680f, 290f, 40f)]
    [InlineData(853.34f, 376.67f, -386.67f, -20f, 573.34f, 236.67f, 40f)]
    public void RectanglesKeepToTheirEdgesAsTheCanvasChangesHeight(float height, float barY, float stripY, float backY, float backH, float innerY, float windowY)
    {
        var (f, o) = Build();
        // Going through 960 first shows that places do not drift from one change to the next: the
        // 1280 row must come back to the built positions exactly.
        f.ui.CanvasHeight = 960f;
        f.host.Step();
        f.ui.CanvasHeight = height;
        f.host.Step();

        Assert.Equal(height, f.canvas.SceneObject.RectTransform.SizeDelta.Y, 2);
        Assert.Equal(barY, o["bar"].Transform.LocalPosition.Y, 2);
        Assert.Equal(stripY, o["strip"].Transform.LocalPosition.Y, 2);
        Assert.Equal(backY, o["back"].Transform.LocalPosition.Y, 2);
        Assert.Equal(backH, o["back"].RectTransform.SizeDelta.Y, 2);
        Assert.Equal(innerY, o["inner"].Transform.LocalPosition.Y, 2);
        Assert.Equal(windowY, o["window"].Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void ARectangleBuiltUnderAShortenedParentIsPlacedForIt()
    {
        var (f, o) = Build();
        f.ui.CanvasHeight = 960f;
        f.host.Step();

        // Built later, for the portrait canvas, as a window's template is.
        var late = UiFixture.Box("Late", f.canvas, 0, 590, 720, 100);
        // Pinned while the canvas is already 960 tall, yet 590 is still read as a place on the
        // 1280 canvas, so it ends at 590 - 160 = 430 like the bar.
        RectAnchor.Pin(late, AxisAnchor.Max);
        f.host.Step();

        Assert.Equal(430f, late.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Too small a height is raised to 853.333, too large a one is cut to 1280, and NaN, which
    /// compares false with any bound, must give 1280 as well.
    /// </summary>
    [Theory]
    [InlineData(100f, 853.333f)]
    [InlineData(5000f, 1280f)]
    [InlineData(float.NaN, 1280f)]
    public void TheCanvasHeightStaysWithinItsRange(float asked, float kept)
    {
        var (f, _) = Build();
        f.ui.CanvasHeight = asked;

        Assert.Equal(kept, f.ui.CanvasHeight, 2);
        Assert.Equal(kept / 2f, f.ui.CanvasRect.YMax, 2);
    }

    [Fact]
    public void NothingIsHitOrDrawnBelowAShortenedCanvas()
    {
        var (f, o) = Build();
        o["strip"].AddComponent<Image>().RaycastTarget = true;
        f.host.Step();
        Assert.NotNull(f.ui.Raycast(new Vector2(0, -600)));

        f.ui.CanvasHeight = 960f;
        f.host.Step();

        // The canvas now ends at -480, so -600 is outside it. The strip has moved up to span -480
        // to -400, and the point -440 hits its centre.
        Assert.Null(f.ui.Raycast(new Vector2(0, -600)));
        Assert.NotNull(f.ui.Raycast(new Vector2(0, -440)));
    }
}
