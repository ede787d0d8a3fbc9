using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>The game's calm, warm colours.</summary>
public static class Palette
{
    /// <summary>The room behind everything: cream.</summary>
    public static readonly Color Background = Color.Hex("#F6EFE6");

    /// <summary>The top bar: warm sand.</summary>
    public static readonly Color TopBar = Color.Hex("#EADBC8");

    /// <summary>The counsellor's bubbles: soft sage.</summary>
    public static readonly Color Counsellor = Color.Hex("#CFE3D4");

    /// <summary>The patient's bubbles: warm white.</summary>
    public static readonly Color Patient = Color.Hex("#FFFBF5");

    /// <summary>Text: dark warm grey, with room to spare: small text at the smallest window keeps 4.5:1 once smoothed.</summary>
    public static readonly Color Ink = Color.Hex("#3D342E");

    /// <summary>Quieter text: hints and captions, at the smallest sizes; as dark as the ink nearly, since those lose the most to smoothing.</summary>
    public static readonly Color SoftInk = Color.Hex("#3E352F");

    /// <summary>The answer buttons and the bar's fill: terracotta, deep enough to carry white text at the smallest window.</summary>
    public static readonly Color Accent = Color.Hex("#9A4324");

    /// <summary>The accent in high contrast: white on it reads at 7:1 and more.</summary>
    public static readonly Color AccentHigh = Color.Hex("#7E3419");

    /// <summary>A text's colour in high contrast: black for a dark one, white for a light one, its alpha kept.</summary>
    public static Color HighContrastText(Color c) =>
        Contrast.Luminance(c) < 0.18 ? new Color(0f, 0f, 0f, c.A) : new Color(1f, 1f, 1f, c.A);

    /// <summary>The progress bar's track.</summary>
    public static readonly Color Track = Color.Hex("#E8D8C4");

    /// <summary>Text on the accent colour.</summary>
    public static readonly Color OnAccent = Color.White;

    /// <summary>Large quiet shapes of the backdrop.</summary>
    public static readonly Color BackdropSand = Color.Hex("#EFE2D2");

    /// <summary>Large quiet shapes of the backdrop, the green ones.</summary>
    public static readonly Color BackdropSage = Color.Hex("#E3ECDF");

    /// <summary>How opaque the backdrop's shapes are drawn over the cream.</summary>
    public const float BackdropAlpha = 0.75f;

    /// <summary>The ring drawn round the button the keyboard has in focus.</summary>
    public static readonly Color Focus = Color.Hex("#2F6B4F");

    /// <summary>The soft dots of a patient who is still thinking.</summary>
    public static readonly Color ThinkingDots = Color.Hex("#8A7B6E");

    /// <summary>What dims the game behind the options.</summary>
    public static readonly Color Dim = Color.Black;

    /// <summary>
    /// Every pair of text colour and the surface it is drawn on, by name: the readability check
    /// holds each to its minimum contrast. A new text colour or surface belongs here.
    /// </summary>
    public static IReadOnlyList<(string where, Color text, Color behind)> TextPairs()
    {
        var sandShape = Contrast.Over(BackdropSand.WithAlpha(BackdropAlpha), Background);
        var sageShape = Contrast.Over(BackdropSage.WithAlpha(BackdropAlpha), Background);
        return
        [
            ("top bar caption", Ink, TopBar),
            ("counsellor bubble", Ink, Counsellor),
            ("patient bubble", Ink, Patient),
            ("answer caption", OnAccent, Accent),
            ("key hint", Ink, Patient),
            ("bar caption on cream", SoftInk, Background),
            ("bar caption on a sand shape", SoftInk, sandShape),
            ("bar caption on a sage shape", SoftInk, sageShape),
            ("options text", Ink, Patient),
            ("options hint", SoftInk, Patient),
            ("options switch", Ink, TopBar),
            ("window title and body", Ink, Patient),
            ("window main button", OnAccent, Accent),
            ("window other button", Ink, Track),
            ("loader at its faintest", Contrast.Over(Ink.WithAlpha(LoaderFaintest), Patient), Patient),
        ];
    }

    /// <summary>The loader's text pulses down to this opacity and no lower, so it stays readable.</summary>
    public const float LoaderFaintest = 0.8f;
}
