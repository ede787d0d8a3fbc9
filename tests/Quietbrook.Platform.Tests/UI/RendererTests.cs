/*
 * Exercises the renderer on small trees: opacity, visibility, draw order, clipping and culling.
 * UiFixture loads the scene and steps one frame, then the test calls Render itself with a
 * RecordingPainter and compares the recorded names, tints and clips. No further frame is needed
 * between building and rendering.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

public class RendererTests
{
    /// <summary>
    /// The position is relative to the parent, so the defaults give a 100 by 100 image centred on
    /// it.
    /// </summary>
    private static Image Img(string name, Transform parent, float x = 0, float y = 0, float w = 100, float h = 100) =>
        UiFixture.Box(name, parent, x, y, w, h).AddComponent<Image>();

    [Fact]
    public void CanvasGroupAlphasMultiplyDownTheTreeWithTheColourAndDrawnOpacity()
    {
        var f = new UiFixture(c =>
        {
            var outer = UiFixture.Box("Outer", c, 0, 0, 10, 10);
            outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = UiFixture.Box("Inner", outer.Transform, 0, 0, 10, 10);
            inner.AddComponent<CanvasGroup>().Alpha = 0.4f;
            var img = Img("Leaf", inner.Transform);
            img.Color = new Color(1, 0, 0, 0.5f);
            img.Alpha = 0.5f;
            Img("Plain", outer.Transform);
        });
        var p = new RecordingPainter();

        f.ui.Renderer.Render(p);

        // Outer 0.5, inner 0.4, colour alpha 0.5 and the image's own Alpha 0.5 multiply to 0.05.
        // "Plain" lies under the outer group alone and keeps 0.5. AlphaAt counts just the groups,
        // 0.5 × 0.4 = 0.2.
        Assert.Equal(0.05f, p.tints["Leaf"].A, 5);
        Assert.Equal(0.5f, p.tints["Plain"].A, 5);
        Assert.Equal(0.2f, CanvasGroup.AlphaAt(f.runtime.Find("Inner")!.Transform), 5);
    }

    [Fact]
    public void ASubtreeAtAlphaZeroOrInactiveIsNotDrawn()
    {
        var f = new UiFixture(c =>
        {
            // One image is hidden through an ancestor's zero alpha, the other by its own inactive
            // object. Neither may reach the painter, not even with a transparent tint.
            var hidden = UiFixture.Box("Hidden", c, 0, 0, 10, 10);
            hidden.AddComponent<CanvasGroup>().Alpha = 0f;
            Img("UnderHidden", hidden.Transform);
            var off = Img("Off", c);
            off.SceneObject.SetActive(false);
            Img("Shown", c);
        });
        var p = new RecordingPainter();

        f.ui.Renderer.Render(p);

        Assert.Equal(["Shown"], p.drawn);
    }

    [Fact]
    public void DrawOrderIsTreeOrderWithThePersistentRootOnTop()
    {
        var f = new UiFixture(c =>
        {
            var a = Img("A", c);
            Img("A1", a.Transform);
            Img("B", c);
        });
        var overlay = new SceneObject("Overlay", f.runtime.Scenes.Persistent, rect: true);
        overlay.AddComponent<Image>();
        var p = new RecordingPainter();

        f.ui.Renderer.Render(p);

        // A parent is drawn before its child, and the child before the parent's next sibling, so
        // later names cover earlier ones.
        Assert.Equal(["A", "A1", "B", "Overlay"], p.drawn);
    }

    [Fact]
    public void NestedMasksIntersectAndWhatLiesOutsideIsCulled()
    {
        var f = new UiFixture(c =>
        {
            var outer = UiFixture.Box("OuterView", c, 0, 0, 400, 400);
            outer.AddComponent<RectMask>();
            // The outer mask spans -200 to 200 and this one 50 to 250 across and -50 to 50 in
            // height. They share 50 to 200 across, which gives the expected clip, written as left,
            // bottom, right, top.
            var inner = UiFixture.Box("InnerView", outer.Transform, 150, 0, 200, 100);
            inner.AddComponent<RectMask>();
            Img("Visible", inner.Transform, 0, 0, 20, 20);
            Img("Culled", inner.Transform, 0, 300, 20, 20);
            // Comes after the masked subtree and must get the full canvas as its clip, so the
            // renderer has to restore the clip on leaving a mask.
            Img("AfterViews", c, 0, 0, 20, 20);
        });
        var p = new RecordingPainter();

        f.ui.Renderer.Render(p);

        Assert.Equal(["Visible", "AfterViews"], p.drawn);
        Assert.Equal(new CanvasRect(50, -50, 200, 50), p.clipOf["Visible"]);
        Assert.Equal(CanvasSize.Rect, p.clipOf["AfterViews"]);
        Assert.Equal(1, f.ui.Renderer.CulledCount);
    }

    [Fact]
    public void ThingsOffTheCanvasAreCulled()
    {
        var f = new UiFixture(c =>
        {
            // The canvas ends at -640. This image spans -850 to -750 and is wholly below it, while
            // "Edge" spans -730 to -630 and shows its top 10 units.
            Img("Below", c, 0, -800, 100, 100);
            Img("Edge", c, 0, -680, 100, 100);
        });
        var p = new RecordingPainter();

        f.ui.Renderer.Render(p);

        Assert.Equal(["Edge"], p.drawn);
    }
}
