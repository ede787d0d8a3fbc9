/*
 * Builds the banner's widgets once, in the constructor, from the presentation's creative.
 * Everything hangs under one root object, which also carries the button, so a press reaches the
 * presentation's Click and Destroy needs only the root.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>The banner: the bottom strip of the canvas as it is, marked "Ad"; a press anywhere on it opens the creative.</summary>
internal sealed class BannerAdView
{
    private readonly SceneObject _root;

    public BannerAdView(Transform layer, BannerPresentation banner)
    {
        this.banner = banner;
        var c = banner.Creative;
        var h = BannerStrip.Height;
        // Positions are centres measured from the canvas's middle: half the canvas down, then half
        // the strip up, puts the lower edge on the canvas's bottom.
        _root = Widgets.Rect("Banner", layer, CanvasSize.Width, h, 0f, -CanvasSize.Height / 2f + h / 2f);
        Widgets.Shape(_root, Palette.Patient);
        RectAnchor.Pin(_root, AxisAnchor.Min);
        var rim = Widgets.Rect("Rim", _root.Transform, CanvasSize.Width, 3f, 0f, h / 2f - 1.5f);
        Widgets.Shape(rim, Palette.Track);
        button = _root.AddComponent<ButtonSound>();
        // Click runs at the end of the press animation's sixth step, about 0.3 s after the press;
        // further presses meanwhile only sound.
        button.m_OnClick.AddBinding(banner.Click);
        var t = _root.Transform;
        AdWidgets.Badge(t, -318f, 0f, 0.9f);
        var thumb = Widgets.Rect("Thumb", t, 120f, 63f, -210f, 0f);
        Widgets.Shape(thumb, Color.White, 8f, c.Image.Path);
        // Spans x -140 to 160, between the thumb's right edge at -150 and the call to action's
        // left edge at 177.
        AdWidgets.Ink(t, "Headline", c.Headline, 300f, 40f, 10f, 14f, 24, TextAnchor.MiddleLeft, bold: true);
        AdWidgets.Ink(t, "Advertiser", c.Advertiser, 300f, 30f, 10f, -22f, Layout.SmallestText, TextAnchor.MiddleLeft);
        var cta = Widgets.Rect("CallToAction", t, 170f, 60f, 262f, 0f);
        Widgets.Shape(cta, Palette.Ink, 30f);
        var label = Widgets.Rect("Caption", cta.Transform, 160f, 60f);
        Widgets.Label(label, c.CallToAction, 22, Palette.Patient, TextAnchor.MiddleCenter, bold: true);
    }

    public BannerPresentation banner { get; }

    /// <summary>The strip as a button.</summary>
    public ButtonSound button { get; }

    public void Destroy(Runtime runtime) => runtime.Destroy(_root);
}
