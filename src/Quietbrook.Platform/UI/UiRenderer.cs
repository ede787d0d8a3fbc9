using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Walks the active tree in draw order (the loaded scene's roots, then the persistent roots on top;
/// parents before children; siblings first to last), multiplies canvas-group alphas, intersects the
/// clips of masks and hands every visible graphic to a painter. Subtrees at alpha 0 and graphics
/// outside the clip are skipped.
/// </summary>
public sealed class UiRenderer
{
    private readonly SceneManager _scenes;
    private IUiPainter _painter = null!;

    internal UiRenderer(SceneManager scenes) => _scenes = scenes;

    /// <summary>Graphics handed to the painter in the last frame.</summary>
    public int drawnCount { get; private set; }

    /// <summary>Graphics skipped in the last frame because they lay outside their clip.</summary>
    public int culledCount { get; private set; }

    /// <summary>Draws the whole tree onto a painter.</summary>
    public void Render(IUiPainter painter)
    {
        _painter = painter;
        drawnCount = 0;
        culledCount = 0;
        var clip = CanvasSize.Rect;
        painter.SetClip(clip);
        var active = _scenes.active;
        if (active != null)
        {
            DrawRoots(active.Roots, clip);
        }
        DrawRoots(_scenes.persistent.Roots, clip);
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
        if (!o.activeSelf || o.destroyed)
        {
            return;
        }
        var t = o.transform;
        var m = CameraLayer.ToCanvas(o, parent);
        var alpha = parentAlpha;
        RectMask? mask = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    alpha *= g.alpha;
                    break;
                case RectMask r when r.enabled:
                    mask = r;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabled)
            {
                DrawGraphic(g, m, alpha, clip);
            }
        }
        var inner = clip;
        if (mask != null && t is RectTransform rt)
        {
            var (x, y, w, h) = rt.LocalRect;
            inner = clip.Intersect(CanvasRect.Bounds(m, x, y, w, h));
            if (inner.isEmpty)
            {
                return;
            }
            _painter.SetClip(inner);
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Draw(children[i].SceneObject, m, alpha, inner);
        }
        if (mask != null)
        {
            _painter.SetClip(clip);
        }
    }

    private void DrawGraphic(Graphic g, in Matrix3x2 m, float groupAlpha, in CanvasRect clip)
    {
        var c = g.color;
        var a = c.a * g.alpha * groupAlpha;
        if (a <= 0f || g.sceneObject.transform is not RectTransform rt)
        {
            return;
        }
        var tint = c with { a = a };
        if (g is Image image)
        {
            if (image.fillAmount <= 0f)
            {
                return;
            }
            var (x, y, w, h) = rt.LocalRect;
            if (!CanvasRect.Bounds(m, x, y, w * image.fillAmount, h).Overlaps(clip))
            {
                culledCount++;
                return;
            }
            drawnCount++;
            _painter.DrawImage(image, m, tint);
        }
        else if (g is Text text)
        {
            if (text.text.Length == 0 || text.maxVisibleCharacters == 0)
            {
                return;
            }
            var (x, y, w, h) = text.DrawnRect();
            if (!CanvasRect.Bounds(m, x, y, w, h).Overlaps(clip))
            {
                culledCount++;
                return;
            }
            drawnCount++;
            _painter.DrawText(text, m, tint);
        }
    }
}
