namespace Quietbrook.Platform.UI;

/// <summary>Every character half the font size wide and lines 1.25 font sizes apart: metrics a test can add up by hand, and what texts measure with before a font is set.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceMeasurer Instance = new();

    public float Advance(int codepoint, int fontSize, bool bold) => codepoint == '\n' ? 0f : fontSize * 0.5f;

    public float LineHeight(int fontSize, bool bold) => fontSize * 1.25f;
}
