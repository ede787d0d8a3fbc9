using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The edges of a scrolled list: a row that its viewport shows only in part is not drawn (the list
/// is cut between rows, never through letters), and a thumb beside the list says there is more and
/// where the view stands; it shows only when the list is longer than its viewport.
/// </summary>
public class ListEdges : Component, IUpdatable
{
    /// <summary>The smallest height of the thumb, in canvas units.</summary>
    public const float SmallestThumb = 40f;

    /// <summary>The width of the track and its thumb.</summary>
    public const float TrackWidth = 8f;

    /// <summary>
    /// Gives a scroll view its edges: a rounded track at <paramref name="trackX"/> across the view,
    /// <paramref name="trackHeight"/> high, with its thumb; rows cut by the view's edge are hidden.
    /// </summary>
    public static ListEdges Attach(ScrollRect scroll, float trackX, float trackHeight, Color trackColor, Color thumbColor, float clipRowsTallerThan = float.PositiveInfinity)
    {
        var view = scroll.SceneObject;
        var track = new SceneObject("ScrollTrack", view.Transform);
        track.RectTransform.SizeDelta = new Vector2(TrackWidth, trackHeight);
        track.Transform.LocalPosition = new Vector3(trackX, 0f, 0f);
        // As high as the view, less what it is shorter by now, whatever height the layout gives the view.
        RectAnchor.Pin(track, AxisAnchor.Stretch);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = trackColor;
        trackImage.CornerRadius = TrackWidth / 2f;
        var thumb = new SceneObject("ScrollThumb", track.Transform);
        thumb.RectTransform.SizeDelta = new Vector2(TrackWidth, SmallestThumb);
        var thumbImage = thumb.AddComponent<Image>();
        thumbImage.Color = thumbColor;
        thumbImage.CornerRadius = TrackWidth / 2f;
        return view.AddComponent<ListEdges>(e =>
        {
            e.scroll = scroll;
            e.track = trackImage;
            e.thumb = thumbImage;
            e.clipRowsTallerThan = clipRowsTallerThan;
        });
    }

    /// <summary>The list (scene editor).</summary>
    public ScrollRect? scroll;

    /// <summary>The track beside the list and the thumb on it (scene editor).</summary>
    public Image? track;
    public Image? thumb;

    /// <summary>
    /// Rows taller than this are clipped at the edges instead of hidden: a long text stays readable
    /// while it scrolls past. A row with a canvas group is hidden through it, with all it holds
    /// (a button, caption and all, that cannot then be pressed half seen).
    /// </summary>
    public float clipRowsTallerThan = float.PositiveInfinity;

    public void Update()
    {
        var content = scroll?.Content;
        if (scroll == null || content == null)
        {
            return;
        }
        var (bottom, top) = scroll.Viewport.CanvasSpanY();
        for (var i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i).SceneObject;
            var (b, t) = row.RectTransform.CanvasSpanY();
            var whole = (b >= bottom - 0.5f && t <= top + 0.5f) || t - b > clipRowsTallerThan;
            if (row.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = whole ? 1f : 0f;
            }
            else if (row.GetComponent<Graphic>() is { } g)
            {
                g.Alpha = whole ? 1f : 0f;
            }
        }
        Indicator(scroll);
    }

    private void Indicator(ScrollRect list)
    {
        if (track == null || thumb == null)
        {
            return;
        }
        var range = list.ScrollableHeight;
        track.SceneObject.SetActive(range > 0f);
        if (range <= 0f)
        {
            return;
        }
        var view = list.Viewport.SizeDelta.Y;
        var length = track.RectTransform.SizeDelta.Y;
        var size = MathF.Max(SmallestThumb, length * view / (view + range));
        thumb.RectTransform.SizeDelta = new Vector2(thumb.RectTransform.SizeDelta.X, size);
        // 1 at the top of the list, 0 at its end.
        var y = (list.VerticalNormalizedPosition - 0.5f) * (length - size);
        thumb.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }
}
