using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The pieces every house ad is drawn with, in the game's palette: texts in ink on the light
/// colours (well over 4.5:1), buttons in ink with paper-white captions, and the "Ad" badge.
/// </summary>
internal static class AdWidgets
{
    /// <summary>The badge every ad carries.</summary>
    public const string AdBadgeText = "Ad";

    /// <summary>A button with press feedback and a caption.</summary>
    public static ButtonSound Button(Transform parent, string name, string caption, float width, float height, float x, float y, int fontSize, Action onClick, bool dark = true)
    {
        var o = Widgets.Rect(name, parent, width, height, x, y);
        Widgets.Shape(o, dark ? Palette.Ink : Palette.TopBar, height / 2f);
        var b = o.AddComponent<ButtonSound>();
        b.m_OnClick.AddBinding(onClick);
        var label = Widgets.Rect("Caption", o.Transform, width - 24f, height);
        Widgets.Label(label, caption, fontSize, dark ? Palette.Patient : Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        return b;
    }

    /// <summary>The "Ad" badge, ink with a paper-white caption.</summary>
    public static SceneObject Badge(Transform parent, float x, float y, float scale = 1f)
    {
        var o = Widgets.Rect("AdBadge", parent, 64f * scale, 36f * scale, x, y);
        Widgets.Shape(o, Palette.Ink, 8f * scale);
        var t = Widgets.Rect("Caption", o.Transform, 64f * scale, 36f * scale);
        // Never below the game's smallest text, however small the badge.
        Widgets.Label(t, AdBadgeText, Math.Max(Layout.SmallestText, (int)(22 * scale)), Palette.Patient, TextAnchor.MiddleCenter, bold: true);
        return o;
    }

    /// <summary>A text in ink.</summary>
    public static Text Ink(Transform parent, string name, string text, float width, float height, float x, float y, int size, TextAnchor anchor, bool bold = false, bool wrap = false)
    {
        var o = Widgets.Rect(name, parent, width, height, x, y);
        var t = Widgets.Label(o, text, size, Palette.Ink, anchor, bold);
        t.Wrap = wrap;
        return t;
    }

    /// <summary>A creative's main image at a width, keeping its aspect ratio, with the choices logo in its corner.</summary>
    public static SceneObject Picture(Transform parent, AdCreative creative, float width, float x, float y)
    {
        var ratio = creative.Image.Height > 0 ? creative.Image.Width / (float)creative.Image.Height : 1.91f;
        var height = width / ratio;
        var o = Widgets.Rect("Image", parent, width, height, x, y);
        Widgets.Shape(o, Color.White, 18f, creative.Image.Path);
        if (creative.ChoicesLogo is { } logo)
        {
            var l = Widgets.Rect("Choices", o.Transform, 40f, 40f, width / 2f - 28f, height / 2f - 28f);
            Widgets.Shape(l, Color.White, 0f, logo.Path);
        }
        return o;
    }
}
