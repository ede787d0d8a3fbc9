using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// A vertical scroll view: its <see cref="Content"/> (a direct child of <see cref="Viewport"/>)
/// slides up and down behind the viewport, which clips it. Dragging the pointer and turning the
/// wheel over it scroll it; the content never leaves its range (content top at viewport top, up to
/// content bottom at viewport bottom).
/// </summary>
public sealed class ScrollRect : Component
{
    private RectTransform? _viewport;

    /// <summary>The scrolled rectangle; usually a vertical layout that fits its height.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; this object's own rectangle when not set. It clips what is below it.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? SceneObject.RectTransform;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    /// <summary>
    /// In a vertical layout, the view is as tall as its content up to the height the layout gives it,
    /// and its content (a vertical layout) gives way within that height first; what still does not fit scrolls.
    /// </summary>
    public bool FitContent { get; set; }

    /// <summary>
    /// A fitted view too short for its content ends, at its top, under the last row it shows whole
    /// when the row it would cut is no taller than this: a short row is never shown cut, nor is the
    /// view left with empty room where one is hidden. 0 lets the view end anywhere.
    /// </summary>
    public float WholeRowsUpTo { get; set; }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Scrolling by dragging the pointer.</summary>
    public bool DragScrolling { get; set; } = true;

    /// <summary>How far the content can move: its height beyond the viewport's, 0 when it fits.</summary>
    public float ScrollableHeight => Content == null ? 0f : MathF.Max(0f, Content.SizeDelta.Y - Viewport.SizeDelta.Y);

    /// <summary>
    /// Where the view stands: 1 shows the top of the content, 0 its bottom. Content that fits the
    /// viewport stays at the top and reads 1; setting a value then changes nothing. Values are clamped to 0..1.
    /// </summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = ScrollableHeight;
            return range <= 0f ? 1f : 1f - Math.Clamp(Offset() / range, 0f, 1f);
        }
        set
        {
            SetOffset((1f - Math.Clamp(value, 0f, 1f)) * ScrollableHeight);
        }
    }

    protected override void Awake() => EnsureMask();

    protected override void OnEnable() => UiSystem.Of(Runtime).Register(this);

    protected override void OnDisable() => UiSystem.Find(Runtime)?.Unregister(this);

    /// <summary>Scrolls by a distance in viewport units; positive moves the content up (towards its bottom).</summary>
    public void ScrollBy(float units) => SetOffset(Offset() + units);

    /// <summary>
    /// Scrolls just far enough that a rectangle in the content is seen whole, with this much room
    /// (in viewport units) between it and the viewport's edges: the row the keyboard's focus is on.
    /// </summary>
    public void Reveal(RectTransform rect, float room)
    {
        var (b, t) = rect.CanvasSpanY();
        var (vb, vt) = Viewport.CanvasSpanY();
        var scale = CanvasScaleY();
        var r = room * scale;
        if (t + r > vt)
        {
            ScrollBy(-(t + r - vt) / scale);
        }
        else if (b - r < vb)
        {
            ScrollBy((vb - (b - r)) / scale);
        }
    }

    /// <summary>Brings the content back into range, e.g. after it shrank.</summary>
    public void Clamp()
    {
        if (Content != null)
        {
            SetOffset(Offset());
        }
    }

    internal void Drag(Vector2 canvasDelta)
    {
        if (DragScrolling)
        {
            ScrollBy(canvasDelta.Y / CanvasScaleY());
        }
    }

    internal void Wheel(float notches) => ScrollBy(-notches * ScrollSensitivity);

    /// <summary>How far it is scrolled from the top, in content units: kept while the view changes height.</summary>
    internal float scrolled
    {
        get => Offset();
        set => SetOffset(value);
    }

    // How far the content's top edge stands above the viewport's top edge.
    private float Offset()
    {
        if (Content == null)
        {
            return 0f;
        }
        var (_, vy, _, vh) = Viewport.LocalRect;
        var top = Content.LocalPosition.Y + (1f - Content.Pivot.Y) * Content.SizeDelta.Y;
        return top - (vy + vh);
    }

    private void SetOffset(float offset)
    {
        if (Content == null)
        {
            return;
        }
        offset = Math.Clamp(offset, 0f, ScrollableHeight);
        var (_, vy, _, vh) = Viewport.LocalRect;
        var p = Content.LocalPosition;
        var y = vy + vh + offset - (1f - Content.Pivot.Y) * Content.SizeDelta.Y;
        if (y != p.Y)
        {
            Content.LocalPosition = new Vector3(p.X, y, p.Z);
        }
    }

    private float CanvasScaleY()
    {
        var m = Viewport.LocalToCanvas();
        var s = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return s > 1e-6f ? s : 1f;
    }

    private void EnsureMask()
    {
        var o = Viewport.SceneObject;
        if (o.GetComponent<RectMask>() == null)
        {
            o.AddComponent<RectMask>();
        }
    }
}
