using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The room a window's panel is laid out in: between the canvas's top edge (or, in the scene that has
/// one, the top bar, which is drawn over the windows) and the banner's strip. The panel's anchor
/// holds it inside; the layout pass makes it fit.
/// </summary>
public sealed class PanelRoom : Component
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

    /// <summary>The panel's anchor (scene editor).</summary>
    public RectAnchor? panel;

    /// <summary>Declares the panel's room: centred where it was built, kept inside the margins.</summary>
    public static RectAnchor Anchor(SceneObject panel, float y)
    {
        var a = panel.AddComponent<RectAnchor>();
        a.Vertical = AxisAnchor.Center;
        a.Offset = new System.Numerics.Vector2(0f, y);
        a.KeepInside = true;
        a.Margins = new Padding(0f, 0f, TopMargin, Layout.BannerStripHeight + BottomAir);
        return a;
    }

    protected override void Start()
    {
        if (panel != null && Runtime.Find(FocusRing.TopPanelName) != null)
        {
            var m = panel.Margins;
            panel.Margins = m with { Top = Layout.TopBarHeight + BarAir };
            panel.Changed();
        }
    }
}
