using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Stacks its active children from its top edge down, each by its measured height (a text's lines,
/// a nested layout's content, else its rectangle's height), with padding and spacing. It can size
/// itself to its content (<see cref="fitHeight"/>, <see cref="fitWidth"/>). Given less height than its
/// children want (its <see cref="RectAnchor"/> keeps it inside a room, or it is the content of a
/// scroll view that fits its content), it gives way in a fixed order: first the gaps close to
/// <see cref="minSpacing"/>, then the children that declare a <see cref="LayoutElement"/> shrink and
/// hide, lowest order first; what is still too tall scrolls in the scroll view around it. It lays out
/// again in the layout phase whenever a child text changes or children come, go or switch on and off;
/// call <see cref="Rebuild"/> (or <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>) to do it at once.
/// </summary>
public sealed class VerticalLayout : Component, ILayoutElement
{
    private readonly List<Slot> _slots = new();
    private bool _dirty = true;
    private int _seenChildren = -1;

    /// <summary>Room kept free inside the rectangle.</summary>
    public Padding padding { get; set; }

    /// <summary>Gap between two children.</summary>
    public float spacing { get; set; }

    /// <summary>The least gap the children close up to when the height is short; at <see cref="spacing"/> or more the gaps stay.</summary>
    public float minSpacing { get; set; } = float.PositiveInfinity;

    /// <summary>The gap the last layout used: <see cref="spacing"/>, or less on a short height.</summary>
    public float spacingNow { get; private set; }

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

    /// <summary>True when the last layout had to give way: gaps closed, children shrunk or hidden.</summary>
    public bool gaveWay { get; private set; }

    /// <summary>Width wanted: the fitted width, or the rectangle's own.</summary>
    public float preferredWidth => fitWidth ? FittedWidth() : Rect.sizeDelta.X;

    /// <summary>Height of the content with room for all of it, padding included: what it takes before anything gives way.</summary>
    public float preferredHeight
    {
        get
        {
            var total = padding.vertical;
            var n = 0;
            var children = transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (Present(children[i]) is { } rt)
                {
                    total += Measure(rt).preferred;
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

    /// <summary>
    /// Lays out this layout and every layout below it now. A layout inside another (or inside a scroll
    /// view that fits it) gets its height from that one, so the outermost of them is laid out.
    /// </summary>
    public void Rebuild()
    {
        var top = Outermost(this);
        top.Arrange(top.sceneObject.GetComponent<RectAnchor>()?.room ?? float.PositiveInfinity);
    }

    // Measures, shares out at most this much height, then places the children.
    private void Arrange(float limit)
    {
        var rect = Rect;
        var inner = PrepareWidths();
        var children = transform.Children;
        _slots.Clear();
        var wanted = padding.vertical;
        for (var i = 0; i < children.Count; i++)
        {
            if (Present(children[i]) is not { } rt)
            {
                continue;
            }
            var m = Measure(rt);
            _slots.Add(new Slot(rt, m.preferred, m.least, m.order, m.hide, m.preferred) { firm = m.firm, firmOrder = m.firmOrder });
            wanted += m.preferred;
        }
        var n = _slots.Count;
        var gap = spacing;
        wanted += Math.Max(0, n - 1) * spacing;
        var over = wanted - limit;
        gaveWay = over > 0.001f;
        if (gaveWay)
        {
            over = GiveWay(over, ref gap);
        }
        spacingNow = gap;

        // Hidden children switch off, and the others get their heights; nested ones lay out within theirs.
        var total = padding.vertical;
        var shown = 0;
        for (var k = 0; k < _slots.Count; k++)
        {
            var s = _slots[k];
            var element = s.rect.SceneObject.GetComponent<LayoutElement>();
            element?.Hide(s.hidden);
            if (s.hidden)
            {
                continue;
            }
            s.height = Settle(s.rect, s.height, element);
            _slots[k] = s;
            total += s.height;
            shown++;
        }
        total += Math.Max(0, shown - 1) * gap;
        if (fitHeight)
        {
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, total);
        }
        var (left, bottom, width, height) = rect.LocalRect;
        var cursor = bottom + height - padding.top;
        foreach (var s in _slots)
        {
            if (s.hidden)
            {
                continue;
            }
            var rt = s.rect;
            if (controlChildHeight || s.least < s.preferred)
            {
                rt.sizeDelta = new Vector2(rt.sizeDelta.X, s.height);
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
            cursor -= s.height + gap;
        }
        _dirty = false;
        _seenChildren = transform.childrenVersion;
        sceneObject.GetComponent<RectAnchor>()?.Apply();
    }

    // The order things give way in: the gaps close, then the children shrink and hide by their order.
    // Returns how much is still too tall.
    private float GiveWay(float over, ref float gap)
    {
        var n = _slots.Count;
        if (n > 1 && minSpacing < spacing)
        {
            var close = MathF.Min(over / (n - 1), spacing - minSpacing);
            gap = spacing - close;
            over -= close * (n - 1);
        }
        var order = int.MinValue;
        while (over > 0.001f && NextOrder(order) is { } next)
        {
            order = next;
            // Children of one order give way alike: each an even share, as far as each can.
            while (over > 0.001f)
            {
                var able = 0;
                for (var k = 0; k < n; k++)
                {
                    if (Floor(_slots[k], order) < _slots[k].height - 0.001f)
                    {
                        able++;
                    }
                }
                if (able == 0)
                {
                    break;
                }
                var share = over / able;
                for (var k = 0; k < n; k++)
                {
                    var s = _slots[k];
                    var give = MathF.Min(share, s.height - Floor(s, order));
                    if (give > 0f)
                    {
                        s.height -= give;
                        over -= give;
                        _slots[k] = s;
                    }
                }
            }
            for (var k = 0; k < n && over > 0.001f; k++)
            {
                var s = _slots[k];
                if (s.order == order && s.hide && !s.hidden)
                {
                    s.hidden = true;
                    over -= s.height + (Shown() > 1 ? gap : 0f);
                    _slots[k] = s;
                }
            }
        }
        // Hiding frees a whole child: what it freed beyond the need goes back to what shrank, last given first.
        for (var k = n - 1; k >= 0 && over < -0.001f; k--)
        {
            var s = _slots[k];
            if (!s.hidden && s.height < s.preferred)
            {
                var back = MathF.Min(-over, s.preferred - s.height);
                s.height += back;
                over += back;
                _slots[k] = s;
            }
        }
        // And then to the gaps, which closed first.
        var shown = Shown();
        if (over < -0.001f && shown > 1 && gap < spacing)
        {
            var open = MathF.Min(-over / (shown - 1), spacing - gap);
            gap += open;
            over += open * (shown - 1);
        }
        return over;
    }

    // The least a child comes down to once everything up to this order gives way.
    private static float Floor(in Slot s, int order) =>
        s.order <= order ? s.least : s.firmOrder <= order ? s.firm : s.height;

    private int? NextOrder(int after)
    {
        int? next = null;
        foreach (var s in _slots)
        {
            if (s.firmOrder > after && s.firm < s.height && (next == null || s.firmOrder < next))
            {
                next = s.firmOrder;
            }
            if (s.order > after && (s.least < s.height || s.hide) && (next == null || s.order < next))
            {
                next = s.order;
            }
        }
        return next;
    }

    private int Shown()
    {
        var n = 0;
        foreach (var s in _slots)
        {
            if (!s.hidden)
            {
                n++;
            }
        }
        return n;
    }

    // A child given a height: a nested layout or a fitted scroll view lays out within it and may end
    // shorter (it hid something) or taller (its content scrolls, or it cannot give way).
    private static float Settle(RectTransform rt, float height, LayoutElement? element)
    {
        var o = rt.SceneObject;
        if (o.GetComponent<ScrollRect>() is { fitContent: true, content: { } content } scroll)
        {
            var scrolled = scroll.scrolled;
            if (content.SceneObject.GetComponent<VerticalLayout>() is { } inner)
            {
                inner.Arrange(height);
            }
            var fitted = MathF.Min(height, content.sizeDelta.Y);
            if (content.sizeDelta.Y > height && scroll.wholeRowsUpTo > 0f)
            {
                fitted = EndAboveCutRow(content, height, scroll.wholeRowsUpTo);
            }
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, fitted);
            // The view stays scrolled as far from the content's top as it was, within its new range.
            scroll.scrolled = scrolled;
            return fitted;
        }
        if (o.GetComponent<VerticalLayout>() is { } layout)
        {
            layout.Arrange(element != null ? height : float.PositiveInfinity);
            return layout.fitHeight ? rt.sizeDelta.Y : height;
        }
        if (element is { aspectRatio: > 0f } e)
        {
            rt.sizeDelta = new Vector2(height * e.aspectRatio, rt.sizeDelta.Y);
        }
        return height;
    }

    // Widths first, all the way down: a text's height follows from its width. Returns the inner width.
    private float PrepareWidths()
    {
        var rect = Rect;
        if (fitWidth)
        {
            rect.sizeDelta = new Vector2(FittedWidth(), rect.sizeDelta.Y);
        }
        var inner = rect.sizeDelta.X - padding.horizontal;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Present(children[i]) is not { } rt)
            {
                continue;
            }
            if (controlChildWidth)
            {
                rt.sizeDelta = new Vector2(inner, rt.sizeDelta.Y);
            }
            var o = rt.SceneObject;
            if (o.GetComponent<ScrollRect>() is { fitContent: true, content: { } content })
            {
                content.SceneObject.GetComponent<VerticalLayout>()?.PrepareWidths();
            }
            else
            {
                o.GetComponent<VerticalLayout>()?.PrepareWidths();
            }
        }
        return inner;
    }

    // The height of a view over a laid-out column, at its top, that ends under the last row it shows
    // whole (with the column's bottom padding under it) when the row it would cut is short enough.
    private static float EndAboveCutRow(RectTransform content, float height, float shortRow)
    {
        var room = content.SceneObject.GetComponent<VerticalLayout>()?.padding.bottom ?? 0f;
        var (_, cy, _, ch) = content.LocalRect;
        var top = cy + ch;
        var lastBottom = float.NaN;
        var children = content.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].SceneObject.activeSelf || children[i] is not RectTransform row)
            {
                continue;
            }
            var h = row.sizeDelta.Y;
            var rowTop = top - (row.localPosition.Y + (1f - row.pivot.Y) * h);
            var rowBottom = rowTop + h;
            if (rowBottom + room > height)
            {
                return rowTop < height && h <= shortRow && !float.IsNaN(lastBottom) ? lastBottom + room : height;
            }
            lastBottom = rowBottom;
        }
        return height;
    }

    // The child's rectangle when it takes part in the layout: switched on, or hidden by it. A
    // stack that fits its height and has nothing in it takes no room, nor a gap.
    private static RectTransform? Present(Transform c)
    {
        if (c is not RectTransform rt || c.SceneObject.GetComponent<LayoutElement>() is { ignoreLayout: true })
        {
            return null;
        }
        if (c.SceneObject.activeSelf)
        {
            return c.SceneObject.GetComponent<VerticalLayout>() is { fitHeight: true } l && !l.HasPresentChild() ? null : rt;
        }
        return c.SceneObject.GetComponent<LayoutElement>() is { hiddenByLayout: true } ? rt : null;
    }

    private bool HasPresentChild()
    {
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Present(children[i]) != null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The least height the content takes without scrolling: the gaps closed, every child that gives
    /// way at its least and every one that may hide hidden.
    /// </summary>
    public float leastHeight
    {
        get
        {
            var total = padding.vertical;
            var n = 0;
            var children = transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (Present(children[i]) is not { } rt)
                {
                    continue;
                }
                var m = Measure(rt);
                if (m.hide)
                {
                    continue;
                }
                total += MathF.Min(m.least, m.firm);
                n++;
            }
            return total + Math.Max(0, n - 1) * MathF.Min(spacing, minSpacing);
        }
    }

    // What a child wants; the least it takes and when it gives that way (the last stage); before
    // that, the least it takes without scrolling and when (a fitted scroll view's content gives way
    // in its own order, and only then does the view scroll); and whether it may hide.
    private static (float preferred, float least, int order, float firm, int firmOrder, bool hide) Measure(RectTransform rt)
    {
        var o = rt.SceneObject;
        var element = o.GetComponent<LayoutElement>();
        if (o.GetComponent<ScrollRect>() is { fitContent: true, content: { } content })
        {
            var inner = content.SceneObject.GetComponent<VerticalLayout>();
            var wants = inner?.preferredHeight ?? content.sizeDelta.Y;
            var firm = MathF.Min(wants, inner?.leastHeight ?? wants);
            // It scrolls last of all, after everything beside it has given way.
            return (wants, MathF.Min(firm, element?.minHeight ?? 0f), int.MaxValue, firm, element?.shrinkOrder ?? 0, false);
        }
        float preferred;
        float least;
        if (o.GetComponent<VerticalLayout>() is { } layout)
        {
            preferred = layout.preferredHeight;
            least = element != null ? MathF.Min(preferred, layout.leastHeight) : preferred;
        }
        else if (element != null)
        {
            preferred = element.aspectRatio > 0f ? element.preferredWidth / element.aspectRatio : element.preferredHeight;
            least = MathF.Min(preferred, element.minHeight);
        }
        else
        {
            preferred = o.GetComponent<ILayoutElement>()?.preferredHeight ?? rt.sizeDelta.Y;
            least = preferred;
        }
        var order = element?.shrinkOrder ?? 0;
        return (preferred, least, order, least, order, element?.hideWhenShrunk ?? false);
    }

    private float FittedWidth()
    {
        var widest = 0f;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.SceneObject.activeSelf || c is not RectTransform rt || c.SceneObject.GetComponent<LayoutElement>() is { ignoreLayout: true })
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

    /// <summary>The outermost layout a layout's height comes from: up through layouts and the scroll views that fit them.</summary>
    internal static VerticalLayout Outermost(VerticalLayout l)
    {
        var top = l;
        var t = l.transform;
        while (t.parent is { } p)
        {
            var po = p.SceneObject;
            if (po.GetComponent<ScrollRect>() is { fitContent: true } scroll && ReferenceEquals(scroll.content, t) && p.parent != null)
            {
                // The viewport is a child of the layout above, if any.
                p = p.parent;
                po = p.SceneObject;
            }
            var above = po.GetComponent<VerticalLayout>();
            if (above == null || !above.isActiveAndEnabled)
            {
                break;
            }
            top = above;
            t = p;
        }
        return top;
    }

    /// <summary>Marks the layouts on the unbroken chain of parents above a transform as needing a new layout.</summary>
    internal static void MarkAncestorsDirty(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
        {
            var layout = p.SceneObject.GetComponent<VerticalLayout>();
            if (layout == null)
            {
                if (p.SceneObject.GetComponent<ScrollRect>() is { fitContent: true })
                {
                    continue;
                }
                return;
            }
            layout.SetDirty();
        }
    }

    private struct Slot(RectTransform rect, float preferred, float least, int order, bool hide, float height)
    {
        public readonly RectTransform rect = rect;
        public readonly float preferred = preferred;
        public readonly float least = least;
        public readonly int order = order;
        public readonly bool hide = hide;
        public float firm;
        public int firmOrder;
        public float height = height;
        public bool hidden;
    }
}
