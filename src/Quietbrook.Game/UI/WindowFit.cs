using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// Keeps a window's panel on a canvas of any height. The panel is built for the portrait canvas;
/// on a shorter one (a landscape window) it keeps its place where it fits and is otherwise moved
/// and capped to the room between the top margin and the banner's strip. What it cannot show at
/// once scrolls inside its body (its title stays put above): first the gaps between its parts close
/// up, then a list that can give way (the review's) shrinks to its least height, and last the body
/// itself becomes a scroll view with a thumb beside it. The button the keyboard's focus moves to is scrolled into view.
/// </summary>
public sealed class WindowFit : Component, IUpdatable
{
    /// <summary>The least room kept between the panel and the canvas's top edge.</summary>
    public const float TopMargin = 32f;

    /// <summary>The least room kept between the panel and the top bar's lower edge, in the scene that has one.</summary>
    public const float BarAir = 16f;

    /// <summary>The least room kept between the panel and the banner's strip.</summary>
    public const float BottomAir = 16f;

    /// <summary>The least gap between two parts of the body: on a short canvas the gaps close up to it before anything scrolls.</summary>
    public const float LeastSpacing = 12f;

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
    private float _spacing;
    private ButtonSound? _revealed;

    /// <summary>The height the body is given now: all of its column, or what the canvas leaves of it.</summary>
    public float bodyHeight => body?.viewport.sizeDelta.Y ?? 0f;

    /// <summary>True when the body is shorter than its column and scrolls.</summary>
    public bool scrolls => body != null && body.scrollableHeight > 0.5f;

    protected override void Awake()
    {
        _builtY = panel?.localPosition.Y ?? 0f;
        _listBuilt = list?.viewport.sizeDelta.Y ?? 0f;
        _spacing = column?.spacing ?? 0f;
    }

    // The game scene's top bar is drawn over the windows (its gear opens the options over them): a
    // window keeps below it.
    private float _topRoom = TopMargin;

    protected override void Start()
    {
        if (runtime.Find(FocusRing.TopPanelName) != null)
        {
            _topRoom = Layout.TopBarHeight + BarAir;
        }
        Fit();
    }

    public void Update()
    {
        var moved = Fit();
        var ring = FocusRing.Of(runtime);
        var focused = ring is { ringShown: true } ? ring.focused : null;
        if (focused != null && (moved || !ReferenceEquals(focused, _revealed)) && column != null && Below(focused.transform, column.transform))
        {
            // Words under the last button (the last window's profile) come into view with it, as far
            // as the button itself stays seen: no key would reach them otherwise.
            if (TailAfter(focused.transform, column.transform) is { } tail)
            {
                Reveal(tail);
            }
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
        var top = height / 2f - _topRoom;
        var bottom = -height / 2f + Layout.BannerStripHeight + BottomAir;
        var room = top - bottom;
        var above = panelLayout.padding.vertical + (header != null ? header.preferredHeight + panelLayout.spacing : 0f);

        // What the body needs as built; then the gaps close up, the list gives way, and last the body scrolls.
        var listNow = list?.viewport.sizeDelta.Y ?? 0f;
        var gaps = Math.Max(0, Parts(column.transform) - 1);
        var content = column.preferredHeight - listNow + _listBuilt + gaps * (_spacing - column.spacing);
        var over = MathF.Max(0f, above + content - room);
        var changed = false;
        var closeUp = gaps > 0 ? MathF.Min(over / gaps, MathF.Max(0f, _spacing - LeastSpacing)) : 0f;
        over -= closeUp * gaps;
        content -= closeUp * gaps;
        if (column.spacing != _spacing - closeUp)
        {
            column.spacing = _spacing - closeUp;
            column.SetDirty();
            changed = true;
        }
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
        if (bodyHeight < content)
        {
            bodyHeight = EndBetweenParts(bodyHeight, list != null ? _listBuilt - MathF.Min(over, MathF.Max(0f, _listBuilt - listLeast)) : 0f);
        }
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
        if (body != null && scrolls)
        {
            body.Reveal(rect, EdgeRoom - 1f);
        }
    }

    // A body that scrolls ends, at its top, under the last part it shows whole rather than on empty
    // room where a part too short to be clipped is hidden: the panel is no taller than what it shows.
    private float EndBetweenParts(float height, float listHeight)
    {
        var clip = body?.sceneObject.GetComponent<ListEdges>()?.clipRowsTallerThan ?? float.PositiveInfinity;
        var t = column!.transform;
        var top = column.padding.top;
        var lastBottom = float.NaN;
        for (var i = 0; i < t.childCount; i++)
        {
            var part = t.GetChild(i);
            if (!part.SceneObject.activeSelf || part is not RectTransform rect)
            {
                continue;
            }
            var h = list != null && ReferenceEquals(rect, list.viewport) ? listHeight : Measured(rect);
            var bottom = top + h;
            if (bottom + EdgeRoom > height)
            {
                return top < height && h <= clip && !float.IsNaN(lastBottom) ? lastBottom + EdgeRoom : height;
            }
            lastBottom = bottom;
            top = bottom + column.spacing;
        }
        return height;
    }

    // A part's height as the column lays it out.
    private static float Measured(RectTransform rect)
    {
        var o = rect.SceneObject;
        if (o.GetComponent<VerticalLayout>() is { } layout)
        {
            return layout.fitHeight ? rect.sizeDelta.Y : layout.preferredHeight;
        }
        return o.GetComponent<ILayoutElement>()?.preferredHeight ?? rect.sizeDelta.Y;
    }

    private static int Parts(Transform t)
    {
        var n = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).SceneObject.activeSelf)
            {
                n++;
            }
        }
        return n;
    }

    private static void Resize(RectTransform rect, float height) =>
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);

    // The last part of the column when only parts without buttons follow the one holding this button; else null.
    internal static RectTransform? TailAfter(Transform button, Transform column)
    {
        var part = button;
        while (part.parent != null && !ReferenceEquals(part.parent, column))
        {
            part = part.parent;
        }
        RectTransform? tail = null;
        for (var i = column.childCount - 1; i >= 0; i--)
        {
            var child = column.GetChild(i);
            if (ReferenceEquals(child, part))
            {
                return tail;
            }
            if (!child.SceneObject.activeSelf)
            {
                continue;
            }
            if (child.SceneObject.GetComponentInChildren<ButtonSound>() != null)
            {
                return null;
            }
            tail ??= child.SceneObject.rectTransform;
        }
        return null;
    }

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
