using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Declares how a child of a vertical layout gives way when the layout has less height than its
/// children want: it keeps <see cref="PreferredHeight"/> while there is room, shrinks towards
/// <see cref="MinHeight"/> in its <see cref="ShrinkOrder"/> (lower orders first, after the gaps have
/// closed), and, where <see cref="HideWhenShrunk"/> allows, is hidden when even that is too much. A
/// child without one keeps its height. The layout switches a part it may hide off and on itself:
/// its owner shows and hides what is inside it, not the part.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>The height it has when there is room.</summary>
    public float PreferredHeight { get; set; }

    /// <summary>The least height it shrinks to; at its preferred height it does not shrink.</summary>
    public float MinHeight { get; set; }

    /// <summary>When it gives way: lower orders shrink (and hide) before higher ones.</summary>
    public int ShrinkOrder { get; set; }

    /// <summary>Hidden (switched off) when its least height is still more than the layout has room for.</summary>
    public bool HideWhenShrunk { get; set; }

    /// <summary>The width it has when there is room; with an <see cref="AspectRatioFitter"/> its height follows from it.</summary>
    public float PreferredWidth { get; set; }

    /// <summary>Width over height kept as it shrinks: its <see cref="AspectRatioFitter"/>'s, or 0 (the width stays).</summary>
    public float AspectRatio => SceneObject.GetComponent<AspectRatioFitter>()?.AspectRatio ?? 0f;

    /// <summary>
    /// Left out of its layout: it takes no room and no gap, and the layout neither sizes nor moves it
    /// (a title or a second half of a row that its own <see cref="RectAnchor"/> keeps in place).
    /// </summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Leaves a rectangle out of the layout it stands in.</summary>
    public static LayoutElement Ignore(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var e = o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>();
        e.IgnoreLayout = true;
        return e;
    }

    /// <summary>True while the layout has hidden it.</summary>
    public bool HiddenByLayout { get; private set; }

    /// <summary>Declares how a rectangle gives way, from its height as built.</summary>
    public static LayoutElement Declare(SceneObject o, float minHeight, int shrinkOrder, bool hideWhenShrunk = false)
    {
        ArgumentNullException.ThrowIfNull(o);
        var e = o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>();
        e.PreferredHeight = o.RectTransform.SizeDelta.Y;
        e.PreferredWidth = o.RectTransform.SizeDelta.X;
        e.MinHeight = minHeight;
        e.ShrinkOrder = shrinkOrder;
        e.HideWhenShrunk = hideWhenShrunk;
        return e;
    }

    internal void Hide(bool hidden)
    {
        if (hidden == HiddenByLayout)
        {
            return;
        }
        HiddenByLayout = hidden;
        SceneObject.SetActive(!hidden);
    }
}
