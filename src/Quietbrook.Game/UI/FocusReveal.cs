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
        var content = scroll?.content;
        if (scroll == null || content == null)
        {
            return;
        }
        var ring = FocusRing.Of(runtime);
        var focused = ring is { ringShown: true } ? ring.focused : null;
        var height = scroll.viewport.sizeDelta.Y;
        var changed = !ReferenceEquals(focused, _revealed) || height != _viewHeight;
        _revealed = focused;
        _viewHeight = height;
        if (!changed || focused == null || scroll.scrollableHeight <= 0.5f)
        {
            return;
        }
        if (!Below(focused.transform, content))
        {
            if (buttonsBelow != null && Below(focused.transform, buttonsBelow) && IsLast(focused, buttonsBelow))
            {
                scroll.verticalNormalizedPosition = 0f;
            }
            return;
        }
        scroll.Reveal(focused.sceneObject.rectTransform, room);
    }

    private static bool IsLast(ButtonSound button, Transform row)
    {
        for (var i = row.childCount - 1; i >= 0; i--)
        {
            var child = row.GetChild(i).SceneObject;
            if (child.activeSelf && child.GetComponentInChildren<ButtonSound>() is { } last)
            {
                return ReferenceEquals(last, button);
            }
        }
        return false;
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
