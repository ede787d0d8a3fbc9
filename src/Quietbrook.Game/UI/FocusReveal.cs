using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// Scrolls a scroll view just far enough that the button the keyboard's focus comes to in it is seen
/// whole with its ring, and again when the view's height changes; the focus on the last of the
/// buttons under the view (the last window's ways on, under its profile) shows the view's end: no key
/// would reach those words otherwise. It only scrolls; the layout pass sizes and places the view.
/// </summary>
public sealed class FocusReveal : Component, IUpdatable
{
    /// <summary>The view it scrolls (scene editor).</summary>
    public ScrollRect? scroll;

    /// <summary>The row of buttons under the view, if any (scene editor).</summary>
    public Transform? buttonsBelow;

    /// <summary>Room kept between the focused button and the view's edges.</summary>
    public float room = PanelRoom.EdgeRoom - 1f;

    private ButtonSound? _revealed;
    private float _viewHeight = -1f;

    public void Update()
    {
        var content = scroll?.Content;
        if (scroll == null || content == null)
        {
            return;
        }
        var ring = FocusRing.Of(Runtime);
        var focused = ring is { ringShown: true } ? ring.focused : null;
        var height = scroll.Viewport.SizeDelta.Y;
        var changed = !ReferenceEquals(focused, _revealed) || height != _viewHeight;
        _revealed = focused;
        _viewHeight = height;
        if (!changed || focused == null || scroll.ScrollableHeight <= 0.5f)
        {
            return;
        }
        if (!Below(focused.Transform, content))
        {
            if (buttonsBelow != null && Below(focused.Transform, buttonsBelow) && IsLast(focused, buttonsBelow))
            {
                scroll.VerticalNormalizedPosition = 0f;
            }
            return;
        }
        scroll.Reveal(focused.SceneObject.RectTransform, room);
    }

    private static bool IsLast(ButtonSound button, Transform row)
    {
        for (var i = row.ChildCount - 1; i >= 0; i--)
        {
            var child = row.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponentInChildren<ButtonSound>() is { } last)
            {
                return ReferenceEquals(last, button);
            }
        }
        return false;
    }

    private static bool Below(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
