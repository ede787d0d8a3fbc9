using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>Which edge of its parent an anchored rectangle keeps its distance to when the parent's height changes.</summary>
public enum AnchorEdge
{
    /// <summary>Keeps its distance to the parent's top edge (a top bar).</summary>
    Top,

    /// <summary>Keeps its distance to the parent's bottom edge (a banner, the reply buttons).</summary>
    Bottom,

    /// <summary>Keeps its distance to both: it grows and shrinks with the parent (a backdrop, a scene root).</summary>
    Stretch,
}

/// <summary>
/// Keeps a rectangle where it was built relative to an edge of its parent while the canvas is
/// shorter than the portrait height it was built for (a landscape window). Everything is built for
/// the full portrait canvas; an anchor remembers the built position and size, and each time the
/// canvas height changes it places the rectangle again from them. The parent's height is its own
/// rectangle's, or the canvas height for a root.
/// </summary>
public sealed class CanvasAnchor : Component
{
    private float _builtY;
    private float _builtHeight;
    private float _builtParentHeight;

    /// <summary>The edge it keeps to.</summary>
    public AnchorEdge edge { get; private set; }

    /// <summary>The height it was built at: for a stretched rectangle, what its children were built against.</summary>
    public float builtHeight => _builtHeight;

    /// <summary>Anchors a rectangle, as it stands now (built for the portrait canvas), to an edge of its parent.</summary>
    public static CanvasAnchor Pin(SceneObject o, AnchorEdge edge)
    {
        var existing = o.GetComponent<CanvasAnchor>();
        if (existing != null)
        {
            existing.Capture(edge);
            return existing;
        }
        return o.AddComponent<CanvasAnchor>(a => a.Capture(edge));
    }

    private void Capture(AnchorEdge e)
    {
        edge = e;
        _builtY = transform.localPosition.Y;
        _builtHeight = sceneObject.rectTransform.sizeDelta.Y;
        _builtParentHeight = BuiltHeightOf(transform.parent);
        UiSystem.Find(runtime)?.AnchorsChanged();
    }

    protected override void OnEnable() => UiSystem.Of(runtime).Register(this);

    protected override void OnDisable() => UiSystem.Find(runtime)?.Unregister(this);

    /// <summary>Places the rectangle for its parent's present height.</summary>
    internal void Apply(float canvasHeight)
    {
        var parentRect = transform.parent as RectTransform;
        var parentHeight = parentRect?.sizeDelta.Y ?? canvasHeight;
        var parentPivot = parentRect?.pivot.Y ?? 0.5f;
        var grown = parentHeight - _builtParentHeight;
        var rect = sceneObject.rectTransform;
        var y = edge switch
        {
            AnchorEdge.Top => _builtY + (1f - parentPivot) * grown,
            AnchorEdge.Bottom => _builtY - parentPivot * grown,
            _ => _builtY + (rect.pivot.Y - parentPivot) * grown,
        };
        if (edge == AnchorEdge.Stretch)
        {
            var height = MathF.Max(0f, _builtHeight + grown);
            if (rect.sizeDelta.Y != height)
            {
                rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
            }
        }
        var p = transform.localPosition;
        if (p.Y != y)
        {
            transform.localPosition = new Vector3(p.X, y, p.Z);
        }
    }

    internal int Depth()
    {
        var d = 0;
        for (var p = transform.parent; p != null; p = p.parent)
        {
            d++;
        }
        return d;
    }

    /// <summary>The height a parent had when its children were built: a stretched parent's built height, or else its present one.</summary>
    private static float BuiltHeightOf(Transform? parent)
    {
        if (parent is not RectTransform rect)
        {
            return CanvasSize.Height;
        }
        var anchor = parent.SceneObject.GetComponent<CanvasAnchor>();
        return anchor is { edge: AnchorEdge.Stretch } ? anchor.builtHeight : rect.sizeDelta.Y;
    }
}
