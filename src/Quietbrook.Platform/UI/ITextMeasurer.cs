namespace Quietbrook.Platform.UI;

/// <summary>
/// Font metrics in canvas units, for laying out texts. The window implements it with the shaper;
/// headless runs read the shipped font's tables (<see cref="FontTableMeasurer"/>); tests that compute
/// positions by hand use <see cref="FixedAdvanceMeasurer"/>. A font size is the height from the
/// font's ascender to its descender.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after a character set on its own.</summary>
    float Advance(int codepoint, int fontSize, bool bold);

    /// <summary>Distance between the tops of two lines at line spacing 1.</summary>
    float LineHeight(int fontSize, bool bold);

    /// <summary>
    /// How far the pen moves for each char of a whole text set as one run, so pairs that tuck
    /// together (kerning) and chars drawn as one glyph are measured as they are drawn. A char that
    /// only continues the glyph before it (a surrogate's second half, a ligature's tail) gets 0.
    /// <paramref name="advances"/> holds one entry per char of <paramref name="text"/>.
    /// </summary>
    void Advances(string text, int fontSize, bool bold, Span<float> advances)
    {
        var i = 0;
        while (i < text.Length)
        {
            var cp = Codepoints.At(text, i, out var chars);
            advances[i] = Advance(cp, fontSize, bold);
            if (chars == 2)
            {
                advances[i + 1] = 0f;
            }
            i += chars;
        }
    }
}
