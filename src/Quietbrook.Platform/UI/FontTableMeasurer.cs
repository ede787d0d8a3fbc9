namespace Quietbrook.Platform.UI;

/// <summary>
/// The shipped font's metrics read from its own tables, in managed code: a text measures as the
/// window's shaper sets it (each glyph's advance, pairs kerned, fi and fl joined, a missing glyph
/// as wide as the font's missing-glyph box), so a headless run wraps lines where the window does.
/// A font size is the height from ascender to descender, as the window scales it; nothing is rounded.
/// </summary>
public sealed class FontTableMeasurer : ITextMeasurer
{
    private sealed class Face
    {
        public readonly FontFile File;
        public readonly FontKerning Kerning;
        public readonly FontLigatures Ligatures;
        public readonly float Unit;
        public readonly float LineHeight;

        public Face(FontFile file)
        {
            File = file;
            Kerning = FontKerning.Of(file);
            Ligatures = FontLigatures.Of(file);
            var height = file.Ascender - file.Descender;
            if (height <= 0)
            {
                throw new InvalidDataException("the font has no usable line metrics");
            }
            Unit = 1f / height;
            LineHeight = (height + file.LineGap) * Unit;
        }
    }

    // Scratch of a measuring, one per thread: the measurer of a face is shared by every runtime that reads it.
    [ThreadStatic]
    private static List<int>? t_glyphs;
    [ThreadStatic]
    private static List<int>? t_clusters;
    [ThreadStatic]
    private static int[]? t_units;

    private readonly Face _regular;
    private readonly Face _bold;

    /// <summary>Measures with these faces (files already read and checked).</summary>
    public FontTableMeasurer(FontFile regular, FontFile bold)
    {
        _regular = new Face(regular);
        _bold = ReferenceEquals(regular, bold) ? _regular : new Face(bold);
    }

    /// <summary>
    /// Reads the two font files of a face under the resources; throws <see cref="FileNotFoundException"/>
    /// naming a missing one and <see cref="InvalidDataException"/> naming a damaged one.
    /// </summary>
    public static FontTableMeasurer Load(Storage.TextResources resources, string regularFile, string boldFile) =>
        new(Read(resources, regularFile), Read(resources, boldFile));

    public float Advance(int codepoint, int fontSize, bool bold)
    {
        if (codepoint == '\n' || IsIgnorable(codepoint))
        {
            return 0f;
        }
        var face = bold ? _bold : _regular;
        return face.File.AdvanceOf(face.File.GlyphOf(codepoint)) * face.Unit * fontSize;
    }

    public float LineHeight(int fontSize, bool bold) => (bold ? _bold : _regular).LineHeight * fontSize;

    public void Advances(string text, int fontSize, bool bold, Span<float> advances)
    {
        advances.Clear();
        var face = bold ? _bold : _regular;
        var glyphs = t_glyphs ??= new List<int>();
        var clusters = t_clusters ??= new List<int>();
        glyphs.Clear();
        clusters.Clear();
        var i = 0;
        while (i < text.Length)
        {
            var cp = Codepoints.At(text, i, out var chars);
            // The shaper reads a lone surrogate as the replacement character, and hides the invisible ones.
            if (char.IsSurrogate((char)cp) && chars == 1)
            {
                cp = 0xFFFD;
            }
            if (!IsIgnorable(cp))
            {
                glyphs.Add(face.File.GlyphOf(cp));
                clusters.Add(i);
            }
            i += chars;
        }
        face.Ligatures.Apply(glyphs, clusters);
        if (t_units == null || t_units.Length < glyphs.Count)
        {
            t_units = new int[Math.Max(glyphs.Count, 2 * (t_units?.Length ?? 32))];
        }
        var units = t_units.AsSpan(0, glyphs.Count);
        for (var g = 0; g < units.Length; g++)
        {
            units[g] = face.File.AdvanceOf(glyphs[g]);
        }
        face.Kerning.Apply(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glyphs), units);
        var scale = face.Unit * fontSize;
        for (var g = 0; g < units.Length; g++)
        {
            advances[clusters[g]] += units[g] * scale;
        }
    }

    private static FontFile Read(Storage.TextResources resources, string file)
    {
        var path = resources.PathOf(file) ?? throw new FileNotFoundException($"The font {file} is missing from {resources.Root}.");
        return FontFile.Read(File.ReadAllBytes(path), out var problem)
            ?? throw new InvalidDataException($"The font {file} is damaged ({problem}): reinstall the game.");
    }

    // Characters that are never drawn and take no room (a soft hyphen, the zero-width ones, the
    // direction marks, variation selectors), as the shaper treats them.
    private static bool IsIgnorable(int cp) => cp switch
    {
        0x00AD or 0x034F or 0x061C or 0x180E or 0x3164 or 0xFEFF or 0xFFA0 => true,
        >= 0x115F and <= 0x1160 => true,
        >= 0x17B4 and <= 0x17B5 => true,
        >= 0x180B and <= 0x180D => true,
        >= 0x200B and <= 0x200F => true,
        >= 0x202A and <= 0x202E => true,
        >= 0x2060 and <= 0x206F => true,
        >= 0xFE00 and <= 0xFE0F => true,
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true,
        >= 0x1D173 and <= 0x1D17A => true,
        >= 0xE0000 and <= 0xE0FFF => true,
        _ => false,
    };
}
