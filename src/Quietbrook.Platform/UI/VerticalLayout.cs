using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Stacks its active children from its top edge down, each by its measured height (a text's lines,
/// a nested layout's content, else its rectangle's height), with padding and spacing. It can size
/// itself to its content (<see cref="FitHeight"/>, <see cref="FitWidth"/>). Given less height than its
/// children want (its <see cref="RectAnchor"/> keeps it inside a room, or it is the content of a
/// scroll view that fits its content), it gives way in a fixed order: first the gaps close to
/// <see cref="MinSpacing"/>, then the children that declare a <see cref="LayoutElement"/> shrink and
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
    public Padding Padding { get; set; }

    /// <summary>Gap between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>The least gap the children close up to when the height is short; at <see cref="Spacing"/> or more the gaps stay.</summary>
    public float MinSpacing { get; set; } = float.PositiveInfinity;

    /// <summary>The gap the last layout used: <see cref="Spacing"/>, or less on a short height.</summary>
    public float SpacingNow { get; private set; }

    /// <summary>Where children go across (left by default); <see cref="HorizontalAlignment.Keep"/> leaves their x alone.</summary>
    public HorizontalAlignment ChildAlignment { get; set; } = HorizontalAlignment.Left;

    /// <summary>Children get the inner width (the rectangle's width less the padding).</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Children's rectangles get their measured heights.</summary>
    public bool ControlChildHeight { get; set; } = true;

    /// <summary>The rectangle's width follows the widest child, up to <see cref="MaxWidth"/>.</summary>
    public bool FitWidth { get; set; }

    /// <summary>The widest a fitted width may grow, padding included.</summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>The rectangle's height follows the content.</summary>
    public bool FitHeight { get; set; }

    /// <summary>True when the last layout had to give way: gaps closed, children shrunk or hidden.</summary>
    public bool GaveWay { get; private set; }

    /// <summary>Width wanted: the fitted width, or the rectangle's own.</summary>
    public float PreferredWidth => FitWidth ? FittedWidth() : Rect.SizeDelta.X;

    /// <summary>Height of the content with room for all of it, padding included: what it takes before anything gives way.</summary>
    public float PreferredHeight
    {
        get
        {
            var total = Padding.Vertical;
            var n = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (Present(children[i]) is { } rt)
                {
                    total += Measure(rt).preferred;
                    n++;
                }
            }
            return total + Math.Max(0, n - 1) * Spacing;
        }
    }

    private RectTransform Rect => SceneObject.RectTransform;

    /// <summary>Asks for a new layout in the next layout phase.</summary>
    public void SetDirty()
    {
        _dirty = true;
        Runtime.StructureChanged();
    }

    internal bool NeedsRebuild => _dirty || Transform.childrenVersion != _seenChildren;

    /// <summary>
    /// True when the children stand where the last layout put them, as far as a cheap look can tell
    /// (no change asked for, no child come, gone or switched since): the renderer then trusts their order.
    /// </summary>
    internal bool isLaidOut => !NeedsRebuild;

    protected override void OnEnable()
    {
        UiSystem.Of(Runtime).Register(this);
        SetDirty();
        MarkAncestorsDirty(Transform);
    }

    protected override void OnDisable()
    {
        UiSystem.Find(Runtime)?.Unregister(this);
        MarkAncestorsDirty(Transform);
    }

    /// <summary>
    /// Lays out this layout and every layout below it now. A layout inside another (or inside a scroll
    /// view that fits it) gets its height from that one, so the outermost of them is laid out.
    /// </summary>
    public void Rebuild()
    {
        var top = Outermost(this);
        top.Arrange(top.SceneObject.GetComponent<RectAnchor>()?.Room ?? float.PositiveInfinity);
    }

    // Measures, shares out at most this much height, then places the children.
    private void Arrange(float limit)
    {
        var rect = Rect;
        var inner = PrepareWidths();
        var children = Transform.Children;
        _slots.Clear();
        var wanted = Padding.Vertical;
        for (var i = 0; i < children.Count; i++)
        {
            if (Present(children[i]) is not { } rt)
            {
                continue;
            }
            var m = Measure(rt);
            _slots.Add(new Slot(rt, m.preferred, m.least, m.order, m.hide, m.preferred) { Firm = m.firm, FirmOrder = m.firmOrder });
            wanted += m.preferred;
        }
        var n = _slots.Count;
        var gap = Spacing;
        wanted += Math.Max(0, n - 1) * Spacing;
        var over = wanted - limit;
        GaveWay = over > 0.001f;
        if (GaveWay)
        {
            over = GiveWay(over, ref gap);
        }
        SpacingNow = gap;

        // Hidden children switch off, and the others get their heights; nested ones lay out within theirs.
        var total = Padding.Vertical;
        var shown = 0;
        for (var k = 0; k < _slots.Count; k++)
        {
            var s = _slots[k];
            var element = s.Rect.SceneObject.GetComponent<LayoutElement>();
            element?.Hide(s.Hidden);
            if (s.Hidden)
            {
                continue;
            }
            s.Height = Settle(s.Rect, s.Height, element);
            _slots[k] = s;
            total += s.Height;
            shown++;
        }
        total += Math.Max(0, shown - 1) * gap;
        if (FitHeight)
        {
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, total);
        }
        var (left, bottom, width, height) = rect.LocalRect;
        var cursor = bottom + height - Padding.Top;
        foreach (var s in _slots)
        {
            if (s.Hidden)
            {
                continue;
            }
            var rt = s.Rect;
            if (ControlChildHeight || s.Least < s.Preferred)
            {
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, s.Height);
            }
            var size = rt.SizeDelta;
            var pos = rt.LocalPosition;
            var y = cursor - (1f - rt.Pivot.Y) * size.Y;
            var x = ChildAlignment switch
            {
                HorizontalAlignment.Left => left + Padding.Left + rt.Pivot.X * size.X,
                HorizontalAlignment.Center => left + Padding.Left + (inner - size.X) / 2f + rt.Pivot.X * size.X,
                HorizontalAlignment.Right => left + width - Padding.Right - size.X + rt.Pivot.X * size.X,
                _ => pos.X,
            };
            rt.LocalPosition = new Vector3(x, y, pos.Z);
            cursor -= s.Height + gap;
        }
        _dirty = false;
        _seenChildren = Transform.childrenVersion;
        SceneObject.GetComponent<RectAnchor>()?.Apply();
    }

    // The order things give way in: the gaps close, then the children shrink and hide by their order.
    // Returns how much is still too tall.
    private float GiveWay(float over, ref float gap)
    {
        var n = _slots.Count;
        if (n > 1 && MinSpacing < Spacing)
        {
            var close = MathF.Min(over / (n - 1), Spacing - MinSpacing);
            gap = Spacing - close;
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
                    if (Floor(_slots[k], order) < _slots[k].Height - 0.001f)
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
                    var give = MathF.Min(share, s.Height - Floor(s, order));
                    if (give > 0f)
                    {
                        s.Height -= give;
                        over -= give;
                        _slots[k] = s;
                    }
                }
            }
            for (var k = 0; k < n && over > 0.001f; k++)
            {
                var s = _slots[k];
                if (s.Order == order && s.Hide && !s.Hidden)
                {
                    s.Hidden = true;
                    over -= s.Height + (Shown() > 1 ? gap : 0f);
                    _slots[k] = s;
                }
            }
        }
        // Hiding frees a whole child: what it freed beyond the need goes back to what shrank, last given first.
        for (var k = n - 1; k >= 0 && over < -0.001f; k--)
        {
            var s = _slots[k];
            if (!s.Hidden && s.Height < s.Preferred)
            {
                var back = MathF.Min(-over, s.Preferred - s.Height);
                s.Height += back;
                over += back;
                _slots[k] = s;
            }
        }
        // And then to the gaps, which closed first.
        var shown = Shown();
        if (over < -0.001f && shown > 1 && gap < Spacing)
        {
            var open = MathF.Min(-over / (shown - 1), Spacing - gap);
            gap += open;
            over += open * (shown - 1);
        }
        return over;
    }

    // The least a child comes down to once everything up to this order gives way.
    private static float Floor(in Slot s, int order) =>
        s.Order <= order ? s.Least : s.FirmOrder <= order ? s.Firm : s.Height;

    private int? NextOrder(int after)
    {
        int? next = null;
        foreach (var s in _slots)
        {
            if (s.FirmOrder > after && s.Firm < s.Height && (next == null || s.FirmOrder < next))
            {
                next = s.FirmOrder;
            }
            if (s.Order > after && (s.Least < s.Height || s.Hide) && (next == null || s.Order < next))
            {
                next = s.Order;
            }
        }
        return next;
    }

    private int Shown()
    {
        var n = 0;
        foreach (var s in _slots)
        {
            if (!s.Hidden)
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
        if (o.GetComponent<ScrollRect>() is { FitContent: true, Content: { } content } scroll)
        {
            var scrolled = scroll.scrolled;
            if (content.SceneObject.GetComponent<VerticalLayout>() is { } inner)
            {
                inner.Arrange(height);
            }
            var fitted = MathF.Min(height, content.SizeDelta.Y);
            if (content.SizeDelta.Y > height && scroll.WholeRowsUpTo > 0f)
            {
                fitted = EndAboveCutRow(content, height, scroll.WholeRowsUpTo);
            }
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, fitted);
            // The view stays scrolled as far from the content's top as it was, within its new range.
            scroll.scrolled = scrolled;
            return fitted;
        }
        if (o.GetComponent<VerticalLayout>() is { } layout)
        {
            layout.Arrange(element != null ? height : float.PositiveInfinity);
            return layout.FitHeight ? rt.SizeDelta.Y : height;
        }
        if (element is { AspectRatio: > 0f } e)
        {
            rt.SizeDelta = new Vector2(height * e.AspectRatio, rt.SizeDelta.Y);
        }
        return height;
    }

    // Widths first, all the way down: a text's height follows from its width. Returns the inner width.
    private float PrepareWidths()
    {
        var rect = Rect;
        if (FitWidth)
        {
            rect.SizeDelta = new Vector2(FittedWidth(), rect.SizeDelta.Y);
        }
        var inner = rect.SizeDelta.X - Padding.Horizontal;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Present(children[i]) is not { } rt)
            {
                continue;
            }
            if (ControlChildWidth)
            {
                rt.SizeDelta = new Vector2(inner, rt.SizeDelta.Y);
            }
            var o = rt.SceneObject;
            if (o.GetComponent<ScrollRect>() is { FitContent: true, Content: { } content })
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
        var room = content.SceneObject.GetComponent<VerticalLayout>()?.Padding.Bottom ?? 0f;
        var (_, cy, _, ch) = content.LocalRect;
        var top = cy + ch;
        var lastBottom = float.NaN;
        var children = content.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].SceneObject.ActiveSelf || children[i] is not RectTransform row)
            {
                continue;
            }
            var h = row.SizeDelta.Y;
            var rowTop = top - (row.LocalPosition.Y + (1f - row.Pivot.Y) * h);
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
        if (c is not RectTransform rt || c.SceneObject.GetComponent<LayoutElement>() is { IgnoreLayout: true })
        {
            return null;
        }
        if (c.SceneObject.ActiveSelf)
        {
            return c.SceneObject.GetComponent<VerticalLayout>() is { FitHeight: true } l && !l.HasPresentChild() ? null : rt;
        }
        return c.SceneObject.GetComponent<LayoutElement>() is { HiddenByLayout: true } ? rt : null;
    }

    private bool HasPresentChild()
    {
        var children = Transform.Children;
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
    public float LeastHeight
    {
        get
        {
            var total = Padding.Vertical;
            var n = 0;
            var children = Transform.Children;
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
            return total + Math.Max(0, n - 1) * MathF.Min(Spacing, MinSpacing);
        }
    }

    // What a child wants; the least it takes and when it gives that way (the last stage); before
    // that, the least it takes without scrolling and when (a fitted scroll view's content gives way
    // in its own order, and only then does the view scroll); and whether it may hide.
    private static (float preferred, float least, int order, float firm, int firmOrder, bool hide) Measure(RectTransform rt)
    {
        var o = rt.SceneObject;
        var element = o.GetComponent<LayoutElement>();
        if (o.GetComponent<ScrollRect>() is { FitContent: true, Content: { } content })
        {
            var inner = content.SceneObject.GetComponent<VerticalLayout>();
            var wants = inner?.PreferredHeight ?? content.SizeDelta.Y;
            var firm = MathF.Min(wants, inner?.LeastHeight ?? wants);
            // It scrolls last of all, after everything beside it has given way.
            return (wants, MathF.Min(firm, element?.MinHeight ?? 0f), int.MaxValue, firm, element?.ShrinkOrder ?? 0, false);
        }
        float preferred;
        float least;
        if (o.GetComponent<VerticalLayout>() is { } layout)
        {
            preferred = layout.PreferredHeight;
            least = element != null ? MathF.Min(preferred, layout.LeastHeight) : preferred;
        }
        else if (element != null)
        {
            preferred = element.AspectRatio > 0f ? element.PreferredWidth / element.AspectRatio : element.PreferredHeight;
            least = MathF.Min(preferred, element.MinHeight);
        }
        else
        {
            preferred = o.GetComponent<ILayoutElement>()?.PreferredHeight ?? rt.SizeDelta.Y;
            least = preferred;
        }
        var order = element?.ShrinkOrder ?? 0;
        return (preferred, least, order, least, order, element?.HideWhenShrunk ?? false);
    }

    private float FittedWidth()
    {
        var widest = 0f;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.SceneObject.ActiveSelf || c is not RectTransform rt || c.SceneObject.GetComponent<LayoutElement>() is { IgnoreLayout: true })
            {
                continue;
            }
            var o = rt.SceneObject;
            var w = o.GetComponent<VerticalLayout>()?.PreferredWidth
                ?? o.GetComponent<ILayoutElement>()?.PreferredWidth
                ?? rt.SizeDelta.X;
            widest = MathF.Max(widest, w);
        }
        return MathF.Min(MaxWidth, widest + Padding.Horizontal);
    }

    /// <summary>The outermost layout a layout's height comes from: up through layouts and the scroll views that fit them.</summary>
    internal static VerticalLayout Outermost(VerticalLayout l)
    {
        var top = l;
        var t = l.Transform;
        while (t.Parent is { } p)
        {
            var po = p.SceneObject;
            if (po.GetComponent<ScrollRect>() is { FitContent: true } scroll && ReferenceEquals(scroll.Content, t) && p.Parent != null)
            {
                // The viewport is a child of the layout above, if any.
                p = p.Parent;
                po = p.SceneObject;
            }
            var above = po.GetComponent<VerticalLayout>();
            if (above == null || !above.IsActiveAndEnabled)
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
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var layout = p.SceneObject.GetComponent<VerticalLayout>();
            if (layout == null)
            {
                if (p.SceneObject.GetComponent<ScrollRect>() is { FitContent: true })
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
        public readonly RectTransform Rect = rect;
        public readonly float Preferred = preferred;
        public readonly float Least = least;
        public readonly int Order = order;
        public readonly bool Hide = hide;
        public float Firm;
        public int FirmOrder;
        public float Height = height;
        public bool Hidden;
    }
}
