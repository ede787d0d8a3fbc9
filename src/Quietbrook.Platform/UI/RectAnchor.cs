using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Declares where a rectangle stands in its parent on both axes: at a distance from an edge, at an
/// offset from the centre, or stretched between both edges. The layout phase places it from the
/// parent's rectangle as it is now (the canvas for a root), so a rectangle stands the same whether
/// it was built at one size and resized or built at the size it is shown at. With
/// <see cref="KeepInside"/> a centred rectangle is held inside its margins, and a vertical layout on
/// it gets no more height than they leave.
/// </summary>
public sealed class RectAnchor : Component
{
    /// <summary>What it keeps to across and up.</summary>
    public AxisAnchor Horizontal { get; set; }
    public AxisAnchor Vertical { get; set; }

    /// <summary>Its distances to the parent's edges, for the edges it keeps to (and for <see cref="KeepInside"/>).</summary>
    public Padding Margins { get; set; }

    /// <summary>From the parent's centre to its own, on a centred axis.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>
    /// A centred rectangle stays within its margins; a layout on it is no taller than they leave, also
    /// on an axis left to the code (a panel that slides): its room is the parent's, wherever it stands.
    /// </summary>
    public bool KeepInside { get; set; }

    /// <summary>
    /// Anchors a rectangle on the axes given, from where it stands now in a parent built for the
    /// portrait canvas: a template's rectangles keep what they were built with, whatever height the
    /// canvas has while it is being built.
    /// </summary>
    public static RectAnchor Pin(SceneObject o, AxisAnchor vertical, AxisAnchor horizontal = AxisAnchor.None)
    {
        ArgumentNullException.ThrowIfNull(o);
        var a = o.GetComponent<RectAnchor>() ?? o.AddComponent<RectAnchor>();
        var (pw, ph) = PortraitSize(o.Transform.Parent);
        var rect = o.RectTransform;
        var size = rect.SizeDelta;
        var p = o.Transform.LocalPosition;
        var pp = (o.Transform.Parent as RectTransform)?.Pivot ?? new Vector2(0.5f, 0.5f);
        // Edges in the parent's space, its pivot at the origin.
        var left = p.X - rect.Pivot.X * size.X + pp.X * pw;
        var bottom = p.Y - rect.Pivot.Y * size.Y + pp.Y * ph;
        a.Horizontal = horizontal;
        a.Vertical = vertical;
        a.Margins = new Padding(left, pw - left - size.X, ph - bottom - size.Y, bottom);
        a.Offset = new Vector2(left + size.X / 2f - pw / 2f, bottom + size.Y / 2f - ph / 2f);
        a.Changed();
        return a;
    }

    /// <summary>Stretches a rectangle over the whole of its parent on both axes.</summary>
    public static RectAnchor Fill(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var a = o.GetComponent<RectAnchor>() ?? o.AddComponent<RectAnchor>();
        a.Horizontal = AxisAnchor.Stretch;
        a.Vertical = AxisAnchor.Stretch;
        a.Margins = default;
        a.Offset = Vector2.Zero;
        a.Changed();
        return a;
    }

    /// <summary>Asks for the rectangles to be placed again in the next layout phase (after a declaration changed).</summary>
    public void Changed() => UiSystem.Find(Runtime)?.AnchorsChanged();

    protected override void OnEnable() => UiSystem.Of(Runtime).Register(this);

    protected override void OnDisable() => UiSystem.Find(Runtime)?.Unregister(this);

    /// <summary>The height its margins leave in the parent as it is now: what a layout on it may fill.</summary>
    public float Room
    {
        get
        {
            if (!KeepInside && Vertical != AxisAnchor.Stretch)
            {
                return float.PositiveInfinity;
            }
            var (_, _, _, ph) = ParentRect();
            return MathF.Max(0f, ph - Margins.Vertical);
        }
    }

    /// <summary>Places the rectangle in its parent as the parent stands now.</summary>
    public void Apply()
    {
        var rect = SceneObject.RectTransform;
        var (pl, pb, pw, ph) = ParentRect();
        var size = rect.SizeDelta;
        var p = Transform.LocalPosition;
        var (x, w) = Place(Horizontal, pl, pw, Margins.Left, Margins.Right, Offset.X, size.X, rect.Pivot.X, p.X);
        var (y, h) = Place(Vertical, pb, ph, Margins.Bottom, Margins.Top, Offset.Y, size.Y, rect.Pivot.Y, p.Y);
        if (w != size.X || h != size.Y)
        {
            rect.SizeDelta = new Vector2(w, h);
        }
        if (x != p.X || y != p.Y)
        {
            Transform.LocalPosition = new Vector3(x, y, p.Z);
        }
    }

    // One axis: the position of the pivot and the size.
    private (float pos, float size) Place(AxisAnchor a, float low, float length, float minMargin, float maxMargin, float off, float size, float pivot, float now)
    {
        switch (a)
        {
            case AxisAnchor.Min:
                return (low + minMargin + pivot * size, size);
            case AxisAnchor.Max:
                return (low + length - maxMargin - size + pivot * size, size);
            case AxisAnchor.Stretch:
                var s = MathF.Max(0f, length - minMargin - maxMargin);
                return (low + minMargin + pivot * s, s);
            case AxisAnchor.Center:
                var start = low + length / 2f + off - size / 2f;
                if (KeepInside)
                {
                    var lo = low + minMargin;
                    var hi = low + length - maxMargin - size;
                    start = lo > hi ? (lo + hi) / 2f : Math.Clamp(start, lo, hi);
                }
                return (start + pivot * size, size);
            default:
                return (now, size);
        }
    }

    // The parent's rectangle in its own space (left, bottom, width, height), or the canvas for a root.
    private (float x, float y, float w, float h) ParentRect()
    {
        if (Transform.Parent is RectTransform parent)
        {
            return parent.LocalRect;
        }
        var c = UiSystem.Find(Runtime)?.CanvasRect ?? CanvasSize.Rect;
        return (c.XMin, c.YMin, c.Width, c.Height);
    }

    internal int Depth()
    {
        var d = 0;
        for (var p = Transform.Parent; p != null; p = p.Parent)
        {
            d++;
        }
        return d;
    }

    // What a parent measures on the portrait canvas: a stretched parent what its margins leave of its
    // own parent's, any other its size as it stands.
    private static (float w, float h) PortraitSize(Transform? parent)
    {
        if (parent is not RectTransform rect)
        {
            return (CanvasSize.Width, CanvasSize.Height);
        }
        var a = parent.SceneObject.GetComponent<RectAnchor>();
        if (a == null || (a.Horizontal != AxisAnchor.Stretch && a.Vertical != AxisAnchor.Stretch))
        {
            return (rect.SizeDelta.X, rect.SizeDelta.Y);
        }
        var (w, h) = PortraitSize(parent.Parent);
        return (a.Horizontal == AxisAnchor.Stretch ? w - a.Margins.Horizontal : rect.SizeDelta.X,
            a.Vertical == AxisAnchor.Stretch ? h - a.Margins.Vertical : rect.SizeDelta.Y);
    }
}
