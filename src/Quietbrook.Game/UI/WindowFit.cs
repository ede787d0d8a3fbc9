using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// Keeps a window's panel on a canvas of any height. The panel is built for the portrait canvas;
/// on a shorter one (a landscape window) it keeps its place where it fits and is otherwise moved
/// and capped to the room between the top margin and the banner's strip. What it cannot show at
/// once scrolls inside its body (its title stays put above): first a list that can give way
/// (the review's) shrinks to its least height, then the body itself becomes a scroll view with a
/// thumb beside it. The button the keyboard's focus moves to is scrolled into view.
/// </summary>
public sealed class WindowFit : Component
{
    /// <summary>The least room kept between the panel and the canvas's top edge.</summary>
    public const float TopMargin = 32f;

    /// <summary>The least room kept between the panel and the banner's strip.</summary>
    public const float BottomAir = 16f;

    /// <summary>Room kept at the body's ends, inside its clip, for the focus ring around a button there (one that breathes too).</summary>
    public const float EdgeRoom = FocusRing.RingWidth + FocusRing.RingGap + 6f;

    /// <summary>The panel and its column (scene editor).</summary>
    public RectTransform? panel;

    /// <summary>The part above the body that never scrolls (the title), if any.</summary>
    public VerticalLayout? header;

    /// <summary>The body's scroll view and the column it scrolls.</summary>
    public ScrollRect? body;
    public VerticalLayout? column;

    /// <summary>The thumb's track beside the body; it is as high as the body.</summary>
    public RectTransform? track;

    /// <summary>A list inside the body that gives way first, its track, and the least height it keeps.</summary>
    public ScrollRect? list;
    public RectTransform? listTrack;
    public float listLeast;

    private float _builtY;
    private float _listBuilt;
    private ButtonSound? _revealed;

    /// <summary>The height the body is given now: all of its column, or what the canvas leaves of it.</summary>
    public float bodyHeight => body?.viewport.sizeDelta.Y ?? 0f;

    /// <summary>True when the body is shorter than its column and scrolls.</summary>
    public bool scrolls => body != null && body.scrollableHeight > 0.5f;

    protected override void Awake()
    {
        _builtY = panel?.localPosition.Y ?? 0f;
        _listBuilt = list?.viewport.sizeDelta.Y ?? 0f;
    }

    protected override void Start() => Fit();

    protected override void Update()
    {
        var moved = Fit();
        var ring = FocusRing.Of(runtime);
        var focused = ring is { ringShown: true } ? ring.focused : null;
        if (focused != null && (moved || !ReferenceEquals(focused, _revealed)) && column != null && Below(focused.transform, column.transform))
        {
            Reveal(focused.sceneObject.rectTransform);
        }
        _revealed = focused;
    }

    /// <summary>Sizes and places the panel for the present canvas height; true when anything changed.</summary>
    public bool Fit()
    {
        if (panel == null || body == null || column == null)
        {
            return false;
        }
        var panelLayout = panel.SceneObject.GetComponent<VerticalLayout>();
        if (panelLayout == null)
        {
            return false;
        }
        var height = UiSystem.Of(runtime).canvasHeight;
        var top = height / 2f - TopMargin;
        var bottom = -height / 2f + Scenes.Layout.BannerStripHeight + BottomAir;
        var room = top - bottom;
        var above = panelLayout.padding.vertical + (header != null ? header.preferredHeight + panelLayout.spacing : 0f);

        var listNow = list?.viewport.sizeDelta.Y ?? 0f;
        var content = column.preferredHeight - listNow + _listBuilt;
        var over = MathF.Max(0f, above + content - room);
        var changed = false;
        if (list != null)
        {
            var give = MathF.Min(over, MathF.Max(0f, _listBuilt - listLeast));
            var listHeight = _listBuilt - give;
            content -= give;
            if (listNow != listHeight)
            {
                Resize(list.viewport, listHeight);
                if (listTrack != null)
                {
                    Resize(listTrack, listHeight);
                }
                column.SetDirty();
                changed = true;
            }
        }
        var bodyHeight = MathF.Max(0f, MathF.Min(content, room - above));
        if (body.viewport.sizeDelta.Y != bodyHeight)
        {
            Resize(body.viewport, bodyHeight);
            if (track != null)
            {
                Resize(track, bodyHeight);
            }
            changed = true;
        }

        var panelHeight = above + bodyHeight;
        var lowest = bottom + panelHeight / 2f;
        var highest = top - panelHeight / 2f;
        var y = lowest > highest ? (top + bottom) / 2f : Math.Clamp(_builtY, lowest, highest);
        var p = panel.localPosition;
        if (p.Y != y)
        {
            panel.localPosition = new Vector3(p.X, y, p.Z);
            changed = true;
        }
        if (changed)
        {
            // Laid out now, so that what is revealed below is measured where it stands.
            panelLayout.Rebuild();
            column.Rebuild();
            list?.Clamp();
            body.Clamp();
        }
        return changed;
    }

    // Scrolls the body just far enough that a rectangle in it, with the room of its focus ring, is seen whole.
    private void Reveal(RectTransform rect)
    {
        if (body == null || !scrolls)
        {
            return;
        }
        var (b, t) = ListEdges.Span(rect);
        var (vb, vt) = ListEdges.Span(body.viewport);
        var scale = body.viewport.sizeDelta.Y > 0f ? (vt - vb) / body.viewport.sizeDelta.Y : 1f;
        var room = (EdgeRoom - 1f) * scale;
        if (t + room > vt)
        {
            body.ScrollBy(-(t + room - vt) / scale);
        }
        else if (b - room < vb)
        {
            body.ScrollBy((vb - (b - room)) / scale);
        }
    }

    private static void Resize(RectTransform rect, float height) =>
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);

    private static bool Below(Transform t, Transform ancestor)
    {
        for (var p = t.parent; p != null; p = p.parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
