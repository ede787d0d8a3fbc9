using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Walks the active tree in draw order (the loaded scene's roots, then the persistent roots on top;
/// parents before children; siblings first to last), multiplies canvas-group alphas, intersects the
/// clips of masks and hands every visible graphic to a painter. Subtrees at alpha 0 and graphics
/// outside the clip are skipped. The rows of a column (a <see cref="VerticalLayout"/>, which stacks
/// its children top to bottom inside its height) that lie wholly above or below the clip are skipped
/// with everything under them, found by bisection: a chat of thousands of bubbles costs what the
/// few on screen do.
/// </summary>
public sealed class UiRenderer
{
    private readonly SceneManager _scenes;
    private readonly UiSystem _ui;
    private IUiPainter _painter = null!;

    internal UiRenderer(SceneManager scenes, UiSystem ui)
    {
        _scenes = scenes;
        _ui = ui;
    }

    /// <summary>Graphics handed to the painter in the last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Graphics, and rows of a column with all under them, skipped in the last frame because they lay outside their clip.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Objects the walk looked at in the last frame (skipped rows of a column are not looked at).</summary>
    public int VisitedCount { get; private set; }

    /// <summary>Draws the whole tree onto a painter.</summary>
    public void Render(IUiPainter painter)
    {
        _painter = painter;
        DrawnCount = 0;
        CulledCount = 0;
        VisitedCount = 0;
        var clip = _ui.CanvasRect;
        painter.SetClip(clip);
        var active = _scenes.Active;
        if (active != null)
        {
            DrawRoots(active.RootList, clip);
        }
        DrawRoots(_scenes.Persistent.RootList, clip);
        _painter = null!;
    }

    private void DrawRoots(List<SceneObject> roots, CanvasRect clip)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            Draw(roots[i], Matrix3x2.Identity, 1f, clip);
        }
    }

    private void Draw(SceneObject o, in Matrix3x2 parent, float parentAlpha, CanvasRect clip)
    {
        if (!o.ActiveSelf || o.Destroyed)
        {
            return;
        }
        VisitedCount++;
        var t = o.Transform;
        var m = CameraLayer.ToCanvas(o, parent);
        var alpha = parentAlpha;
        RectMask? mask = null;
        CachedLayer? layer = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    break;
                case RectMask r when r.Enabled:
                    mask = r;
                    break;
                case CachedLayer c when c.Enabled:
                    layer = c;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        if (layer == null)
        {
            DrawContent(o, m, alpha, clip, mask);
        }
        // A graphic culled while the picture was taken would be missing from it under a larger clip.
        else if (!_painter.DrawLayer(layer, HashCode.Combine(layer.LookSignature(m, alpha), clip)))
        {
            DrawContent(o, m, alpha, clip, mask);
            _painter.EndLayer(layer);
        }
    }

    /// <summary>An object's own graphics, then its children under its mask.</summary>
    private void DrawContent(SceneObject o, in Matrix3x2 m, float alpha, CanvasRect clip, RectMask? mask)
    {
        var t = o.Transform;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled)
            {
                DrawGraphic(g, m, alpha, clip);
            }
        }
        var inner = clip;
        if (mask != null && t is RectTransform rt)
        {
            var (x, y, w, h) = rt.LocalRect;
            inner = clip.Intersect(CanvasRect.Bounds(m, x, y, w, h));
            if (inner.IsEmpty)
            {
                return;
            }
            _painter.SetClip(inner);
        }
        var children = t.Children;
        var first = 0;
        var stacked = IsColumn(o, m);
        if (stacked)
        {
            first = FirstRowNotAbove(children, m, inner.YMax);
            CulledCount += first;
        }
        for (var i = first; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (stacked && child.ActiveSelf && Span(child, m).YMax <= inner.YMin)
            {
                // This row and every one after it lie below the clip.
                CulledCount += children.Count - i;
                break;
            }
            Draw(child, m, alpha, inner);
        }
        if (mask != null)
        {
            _painter.SetClip(clip);
        }
    }

    /// <summary>
    /// A column laid out and drawn upright: its active children go down the canvas in sibling order,
    /// so the visible ones are one run of them.
    /// </summary>
    private static bool IsColumn(SceneObject o, in Matrix3x2 m) =>
        m.M12 == 0f && m.M21 == 0f && m.M22 > 0f && o.Transform.ChildCount > 1 &&
        o.GetComponent<VerticalLayout>() is { Enabled: true, isLaidOut: true };

    /// <summary>The first child that does not lie wholly above the clip's top, by bisection over the stacked rows.</summary>
    private static int FirstRowNotAbove(List<Transform> children, in Matrix3x2 m, float top)
    {
        var lo = 0;
        var hi = children.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            // An inactive row keeps an old place: judge by the next active one after it.
            var probe = mid;
            while (probe < hi && !children[probe].SceneObject.ActiveSelf)
            {
                probe++;
            }
            if (probe == hi)
            {
                hi = mid;
            }
            else if (Span(children[probe].SceneObject, m).YMin >= top)
            {
                lo = probe + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>A row's rectangle on the canvas.</summary>
    private static CanvasRect Span(SceneObject row, in Matrix3x2 parent)
    {
        if (row.Transform is not RectTransform rt)
        {
            // Nothing to measure it by: never let it end the run or be skipped.
            return new CanvasRect(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        }
        var (x, y, w, h) = rt.LocalRect;
        return CanvasRect.Bounds(CameraLayer.ToCanvas(row, parent), x, y, w, h);
    }

    private void DrawGraphic(Graphic g, in Matrix3x2 m, float groupAlpha, in CanvasRect clip)
    {
        var c = g.Color;
        var a = c.A * g.Alpha * groupAlpha;
        if (a <= 0f || g.SceneObject.Transform is not RectTransform rt)
        {
            return;
        }
        var tint = c with { A = a };
        if (g is Image image)
        {
            if (image.FillAmount <= 0f)
            {
                return;
            }
            var (x, y, w, h) = rt.LocalRect;
            if (!CanvasRect.Bounds(m, x, y, w * image.FillAmount, h).Overlaps(clip))
            {
                CulledCount++;
                return;
            }
            DrawnCount++;
            _painter.DrawImage(image, m, tint);
        }
        else if (g is Text text)
        {
            if (text.Value.Length == 0 || text.MaxVisibleCharacters == 0)
            {
                return;
            }
            var (x, y, w, h) = text.DrawnRect();
            if (!CanvasRect.Bounds(m, x, y, w, h).Overlaps(clip))
            {
                CulledCount++;
                return;
            }
            DrawnCount++;
            _painter.DrawText(text, m, tint);
        }
    }
}
