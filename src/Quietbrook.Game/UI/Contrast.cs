using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>Contrast between colours as accessibility guidance measures it: from relative luminance, 1:1 to 21:1.</summary>
public static class Contrast
{
    /// <summary>The least contrast any text of the game may have against what is behind it.</summary>
    public const double Minimum = 4.5;

    /// <summary>The least contrast of every text in high contrast.</summary>
    public const double High = 7.0;

    /// <summary>Relative luminance of a colour's red, green and blue (alpha is ignored).</summary>
    public static double Luminance(Color c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>The contrast ratio of two opaque colours, the lighter one's over the darker one's.</summary>
    public static double Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A colour with alpha laid over an opaque one: what the eye sees.</summary>
    public static Color Over(Color top, Color bottom)
    {
        var a = top.A;
        return new Color(top.R * a + bottom.R * (1f - a), top.G * a + bottom.G * (1f - a), top.B * a + bottom.B * (1f - a));
    }

    private static double Linear(float channel)
    {
        // Channels are stored as bytes; measure what is drawn.
        var c = Color.Byte(channel) / 255.0;
        return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
