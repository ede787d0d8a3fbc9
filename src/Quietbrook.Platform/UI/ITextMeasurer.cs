namespace Quietbrook.Platform.UI;

/// <summary>
/// Font metrics in canvas units, for laying out texts. The desktop implements it with the shipped
/// font; headless runs use <see cref="FixedAdvanceMeasurer"/>. A font size is the height from the
/// font's ascender to its descender.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after a character.</summary>
    float Advance(int codepoint, int fontSize, bool bold);

    /// <summary>Distance between the tops of two lines at line spacing 1.</summary>
    float LineHeight(int fontSize, bool bold);
}
