/*
 * Answers a pointer query by walking the scene's roots and then the persistent roots, depth first
 * with parents before children. Each object that qualifies overwrites the hit kept in the fields,
 * so what remains at the end is the topmost one, and the walk cannot stop at its first find.
 * Matrix, alpha and interactability pass down as arguments, while the point and the hit are shared
 * fields that Raycast sets up before each walk.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Finds what the pointer is over, in the same order as drawing: the last thing drawn under the
/// point wins. Buttons, scroll views and graphics marked <see cref="Graphic.RaycastTarget"/> can be
/// hit; inactive objects, subtrees at canvas-group alpha 0 or with raycasts blocked, and whatever a
/// mask clips away cannot.
/// </summary>
internal sealed class UiRaycaster
{
    private readonly SceneManager _scenes;
    private readonly UiSystem _ui;
    private Vector2 _point;
    private SceneObject? _hit;
    private bool _hitInteractable;

    internal UiRaycaster(SceneManager scenes, UiSystem ui)
    {
        _scenes = scenes;
        _ui = ui;
    }

    public RaycastHit? Raycast(Vector2 canvasPoint)
    {
        _point = canvasPoint;
        _hit = null;
        var clip = _ui.CanvasRect;
        if (!clip.Contains(canvasPoint))
        {
            return null;
        }
        var active = _scenes.Active;
        if (active != null)
        {
            Walk(active.RootList);
        }
        Walk(_scenes.Persistent.RootList);
        // Clearing the field keeps this object from holding on to a scene object between queries.
        // The interactable flag needs no reset, as it is read only beside a hit.
        var hit = _hit;
        _hit = null;
        return hit is null ? null : new RaycastHit(hit, _hitInteractable);
    }

    private void Walk(List<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], Matrix3x2.Identity, 1f, true);
        }
    }

    private void Visit(SceneObject o, in Matrix3x2 parent, float parentAlpha, bool interactable)
    {
        if (!o.ActiveSelf || o.Destroyed)
        {
            return;
        }
        var t = o.Transform;
        var m = CameraLayer.ToCanvas(o, parent);
        var alpha = parentAlpha;
        var candidate = false;
        var masked = false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    if (!g.BlocksRaycasts)
                    {
                        return;
                    }
                    alpha *= g.Alpha;
                    // The parameter is this call's own copy, so the group affects its object and
                    // descendants but not siblings. A non-interactable object is still recorded
                    // and covers what lies beneath it.
                    interactable &= g.Interactable;
                    break;
                case RectMask r when r.Enabled:
                    masked = true;
                    break;
                case Button b when b.Enabled:
                    candidate = true;
                    break;
                case ScrollRect s when s.Enabled:
                    candidate = true;
                    break;
                case Graphic gr when gr.Enabled && gr.RaycastTarget:
                    candidate = true;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        var inside = t is RectTransform rt && Inside(rt, m);
        if (masked && !inside)
        {
            // Nothing clipped away by a mask can be hit.
            return;
        }
        if (candidate && inside)
        {
            _hit = o;
            _hitInteractable = interactable;
        }
        // Children are visited even when the point is outside this rectangle, since without a mask
        // they may extend beyond it.
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, m, alpha, interactable);
        }
    }

    private bool Inside(RectTransform rt, in Matrix3x2 m)
    {
        // A matrix with no inverse, such as one with zero scale, covers no area and cannot be hit.
        if (!Matrix3x2.Invert(m, out var inv))
        {
            return false;
        }
        var p = Vector2.Transform(_point, inv);
        var (x, y, w, h) = rt.LocalRect;
        // Edges count as inside: with x = -50 and w = 100, a local X of 50 still hits.
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }
}
