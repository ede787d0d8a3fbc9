namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// A text set by the shaper in one face: its glyphs in drawing order, with where each came from in
/// the string (the first char of its cluster) and how it moves the pen, all at font size 1.
/// </summary>
internal sealed class ShapedRun
{
    public ShapedRun(int count, bool rightToLeft)
    {
        Glyphs = new uint[count];
        Clusters = new int[count];
        Advances = new float[count];
        OffsetsX = new float[count];
        OffsetsY = new float[count];
        RightToLeft = rightToLeft;
    }

    /// <summary>Glyph ids of the face.</summary>
    public uint[] Glyphs { get; }

    /// <summary>Index in the string of the first char each glyph stands for.</summary>
    public int[] Clusters { get; }

    /// <summary>How far each glyph moves the pen.</summary>
    public float[] Advances { get; }

    /// <summary>How far each glyph sits from the pen, right.</summary>
    public float[] OffsetsX { get; }

    /// <summary>How far each glyph sits from the pen, up.</summary>
    public float[] OffsetsY { get; }

    /// <summary>Glyphs run right to left: the string's first char is the last glyph.</summary>
    public bool RightToLeft { get; }

    public int Count => Glyphs.Length;

    /// <summary>
    /// Left to right: the glyphs standing for the chars from <paramref name="start"/> up to
    /// <paramref name="end"/>, searching from glyph <paramref name="from"/> (lines are asked for in
    /// order, so each search starts where the last ended).
    /// </summary>
    public (int first, int end) GlyphRange(int start, int end, int from)
    {
        var g = Math.Max(0, from);
        while (g < Glyphs.Length && Clusters[g] < start)
        {
            g++;
        }
        var first = g;
        while (g < Glyphs.Length && Clusters[g] < end)
        {
            g++;
        }
        return (first, g);
    }
}
