using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Stacks its active children from its top edge down, each by its measured height (a text's lines,
/// a nested layout's content, else its rectangle's height), with padding and spacing. It can size
/// itself to its content (<see cref="fitHeight"/>, <see cref="fitWidth"/>). It lays out again in the
/// layout phase whenever a child text changes or children come, go or switch on and off; call
/// <see cref="Rebuild"/> (or <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>) to do it at once.
/// </summary>
public sealed class VerticalLayout : Component, ILayoutElement
{
    private readonly List<float> _heights = new();
    private bool _dirty = true;
    private int _seenChildren = -1;

    /// <summary>Room kept free inside the rectangle.</summary>
    public Padding padding { get; set; }

    /// <summary>Gap between two children.</summary>
    public float spacing { get; set; }

    /// <summary>Where children go across (left by default); <see cref="HorizontalAlignment.Keep"/> leaves their x alone.</summary>
    public HorizontalAlignment childAlignment { get; set; } = HorizontalAlignment.Left;

    /// <summary>Children get the inner width (the rectangle's width less the padding).</summary>
    public bool controlChildWidth { get; set; }

    /// <summary>Children's rectangles get their measured heights.</summary>
    public bool controlChildHeight { get; set; } = true;

    /// <summary>The rectangle's width follows the widest child, up to <see cref="maxWidth"/>.</summary>
    public bool fitWidth { get; set; }

    /// <summary>The widest a fitted width may grow, padding included.</summary>
    public float maxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>The rectangle's height follows the content.</summary>
    public bool fitHeight { get; set; }

    /// <summary>Width wanted: the fitted width, or the rectangle's own.</summary>
    public float preferredWidth => fitWidth ? FittedWidth() : Rect.sizeDelta.X;

    /// <summary>Height of the content, padding included.</summary>
    public float preferredHeight
    {
        get
        {
            var total = padding.vertical;
            var n = 0;
            var children = transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.SceneObject.activeSelf && c is RectTransform rt)
                {
                    total += HeightOf(rt);
                    n++;
                }
            }
            return total + Math.Max(0, n - 1) * spacing;
        }
    }

    private RectTransform Rect => sceneObject.rectTransform;

    /// <summary>Asks for a new layout in the next layout phase.</summary>
    public void SetDirty()
    {
        _dirty = true;
        runtime.StructureChanged();
    }

    internal bool NeedsRebuild => _dirty || transform.childrenVersion != _seenChildren;

    /// <summary>
    /// True when the children stand where the last layout put them, as far as a cheap look can tell
    /// (no change asked for, no child come, gone or switched since): the renderer then trusts their order.
    /// </summary>
    internal bool isLaidOut => !NeedsRebuild;

    protected override void OnEnable()
    {
        UiSystem.Of(runtime).Register(this);
        SetDirty();
        MarkAncestorsDirty(transform);
    }

    protected override void OnDisable()
    {
        UiSystem.Find(runtime)?.Unregister(this);
        MarkAncestorsDirty(transform);
    }

    /// <summary>Lays out this layout and every layout below it now.</summary>
    public void Rebuild()
    {
        var rect = Rect;
        if (fitWidth)
        {
            rect.sizeDelta = new Vector2(FittedWidth(), rect.sizeDelta.Y);
        }
        var inner = rect.sizeDelta.X - padding.horizontal;
        var children = transform.Children;
        _heights.Clear();
        var total = padding.vertical;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.SceneObject.activeSelf || c is not RectTransform rt)
            {
                continue;
            }
            if (controlChildWidth)
            {
                rt.sizeDelta = new Vector2(inner, rt.sizeDelta.Y);
            }
            rt.SceneObject.GetComponent<VerticalLayout>()?.Rebuild();
            var h = HeightOf(rt);
            _heights.Add(h);
            total += h;
            n++;
        }
        total += Math.Max(0, n - 1) * spacing;
        if (fitHeight)
        {
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, total);
        }
        var (left, bottom, width, height) = rect.LocalRect;
        var cursor = bottom + height - padding.top;
        var k = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.SceneObject.activeSelf || c is not RectTransform rt)
            {
                continue;
            }
            var h = _heights[k++];
            if (controlChildHeight)
            {
                rt.sizeDelta = new Vector2(rt.sizeDelta.X, h);
            }
            var size = rt.sizeDelta;
            var pos = rt.localPosition;
            var y = cursor - (1f - rt.pivot.Y) * size.Y;
            var x = childAlignment switch
            {
                HorizontalAlignment.Left => left + padding.left + rt.pivot.X * size.X,
                HorizontalAlignment.Center => left + padding.left + (inner - size.X) / 2f + rt.pivot.X * size.X,
                HorizontalAlignment.Right => left + width - padding.right - size.X + rt.pivot.X * size.X,
                _ => pos.X,
            };
            rt.localPosition = new Vector3(x, y, pos.Z);
            cursor -= h + spacing;
        }
        _dirty = false;
        _seenChildren = transform.childrenVersion;
    }

    private float FittedWidth()
    {
        var widest = 0f;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.SceneObject.activeSelf || c is not RectTransform rt)
            {
                continue;
            }
            var o = rt.SceneObject;
            var w = o.GetComponent<VerticalLayout>()?.preferredWidth
                ?? o.GetComponent<ILayoutElement>()?.preferredWidth
                ?? rt.sizeDelta.X;
            widest = MathF.Max(widest, w);
        }
        return MathF.Min(maxWidth, widest + padding.horizontal);
    }

    private static float HeightOf(RectTransform rt)
    {
        var o = rt.SceneObject;
        var layout = o.GetComponent<VerticalLayout>();
        if (layout != null)
        {
            return layout.fitHeight ? rt.sizeDelta.Y : layout.preferredHeight;
        }
        return o.GetComponent<ILayoutElement>()?.preferredHeight ?? rt.sizeDelta.Y;
    }

    /// <summary>Marks the layouts on the unbroken chain of parents above a transform as needing a new layout.</summary>
    internal static void MarkAncestorsDirty(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
        {
            var layout = p.SceneObject.GetComponent<VerticalLayout>();
            if (layout == null)
            {
                return;
            }
            layout.SetDirty();
        }
    }
}
