/*
 * Turns the bytes of a TrueType file into two lookups, codepoint to glyph id and glyph id to
 * advance, plus the font's vertical measures. Read runs the private constructor, which finds the
 * tables by tag, copies the advances, and then has ReadCmap pick one character map and pass each
 * of its pairs to Set. All parsing happens there, and the file's bytes are not kept. Afterwards
 * Has and AdvanceUnits both go through GlyphOf, where glyph 0 means the font lacks the codepoint.
 */
using System.Buffers.Binary;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// Horizontal metrics read straight from a TrueType file (head, hhea, hmtx, cmap), so texts are laid
/// out with exact, size-independent advances; the glyph bitmaps come from the font atlas.
/// </summary>
internal sealed class TtfMetrics
{
    /// <summary>
    /// Codepoints 0 to 591 are looked up by array index, higher ones in the dictionary.
    /// </summary>
    private const int DirectRange = 0x250;
    private readonly ushort[] _advances;
    private readonly Dictionary<int, ushort> _glyphOf = new();
    private readonly ushort[] _directGlyph = new ushort[DirectRange];

    private TtfMetrics(byte[] data)
    {
        var tables = ReadTables(data);
        var head = Table(tables, "head");
        unitsPerEm = U16(data, head + 18);
        var hhea = Table(tables, "hhea");
        ascender = S16(data, hhea + 4);
        descender = S16(data, hhea + 6);
        lineGap = S16(data, hhea + 8);
        // The number of full records in hmtx, which can be smaller than the number of glyphs;
        // AdvanceUnits allows for that.
        var metricCount = U16(data, hhea + 34);
        var hmtx = Table(tables, "hmtx");
        _advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
        {
            // Each record is four bytes, the advance and then a side bearing that is skipped, so
            // glyph 3 is read at hmtx + 12.
            _advances[i] = U16(data, hmtx + i * 4);
        }
        ReadCmap(data, Table(tables, "cmap"));
    }

    /// <summary>Font design units per em.</summary>
    public int unitsPerEm { get; }

    /// <summary>Top of the tallest glyphs above the baseline, in design units.</summary>
    public int ascender { get; }

    /// <summary>Bottom of the lowest glyphs below the baseline, in design units (negative).</summary>
    public int descender { get; }

    /// <summary>Extra gap between lines, in design units.</summary>
    public int lineGap { get; }

    /// <summary>Reads a font; throws <see cref="InvalidDataException"/> when it is not a usable TrueType file.</summary>
    public static TtfMetrics Read(byte[] data)
    {
        try
        {
            return new TtfMetrics(data);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or KeyNotFoundException)
        {
            // Reads past the end of the data surface as range exceptions and become
            // InvalidDataException here; those thrown for a missing table or character map already
            // have that type and pass the filter.
            throw new InvalidDataException($"Not a readable TrueType font: {e.Message}", e);
        }
    }

    /// <summary>True when the font has a glyph of its own for the codepoint.</summary>
    public bool Has(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>Advance of a codepoint in design units (the missing glyph's for unknown ones).</summary>
    public int AdvanceUnits(int codepoint)
    {
        var g = GlyphOf(codepoint);
        // Glyphs past the last record share its advance: with 3 records, glyph 7 reads index 2.
        return _advances[Math.Min(g, _advances.Length - 1)];
    }

    /// <summary>Every codepoint with a glyph, in order.</summary>
    public IEnumerable<int> Codepoints()
    {
        for (var c = 0; c < DirectRange; c++)
        {
            if (_directGlyph[c] != 0)
            {
                yield return c;
            }
        }
        // Set also puts the low codepoints in the dictionary, so they are filtered out here or
        // they would come twice.
        foreach (var c in _glyphOf.Keys.Where(k => k >= DirectRange).Order())
        {
            yield return c;
        }
    }

    private int GlyphOf(int codepoint)
    {
        // The cast makes a negative codepoint a huge number, so it can't index the array.
        if ((uint)codepoint < DirectRange)
        {
            return _directGlyph[codepoint];
        }
        return _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
    }

    private void ReadCmap(byte[] d, int cmap)
    {
        var count = U16(d, cmap + 2);
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            var sub = cmap + (int)U32(d, rec + 4);
            var format = U16(d, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Format 12 beats format 4 wherever it stands in the list, since it can reach
            // codepoints above 0xFFFF; between two of the same format the later wins.
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12)))
            {
                best = sub;
                bestFormat = format;
            }
        }
        if (best < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map.");
        }
        if (bestFormat == 4)
        {
            ReadFormat4(d, best);
        }
        else
        {
            ReadFormat12(d, best);
        }
    }

    private void ReadFormat4(byte[] d, int sub)
    {
        var segs = U16(d, sub + 6) / 2;
        var ends = sub + 14;
        // The extra 2 skips a padding word after the end codes: with 3 segments, ends begin at sub
        // + 14 and starts at sub + 22.
        var starts = ends + segs * 2 + 2;
        var deltas = starts + segs * 2;
        var offsets = deltas + segs * 2;
        for (var s = 0; s < segs; s++)
        {
            int end = U16(d, ends + s * 2);
            int start = U16(d, starts + s * 2);
            var delta = S16(d, deltas + s * 2);
            var offPos = offsets + s * 2;
            int off = U16(d, offPos);
            // The format's closing segment ends at 0xFFFF, which is no character, so it is left
            // out.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (off == 0)
                {
                    // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                    g = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from its own position in the file, so with off 8 the
                    // segment's third codepoint is read at offPos + 12.
                    g = U16(d, offPos + off + (c - start) * 2);
                    if (g != 0)
                    {
                        g = (g + delta) & 0xFFFF;
                    }
                }
                Set(c, g);
            }
        }
    }

    private void ReadFormat12(byte[] d, int sub)
    {
        var groups = (int)U32(d, sub + 12);
        for (var i = 0; i < groups; i++)
        {
            var rec = sub + 16 + i * 12;
            var start = (int)U32(d, rec);
            var end = (int)U32(d, rec + 4);
            var glyph = (int)U32(d, rec + 8);
            for (var c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyph ids run on with the codepoints: a group from 0x1F600 with first glyph 500
                // gives 0x1F602 glyph 502.
                Set(c, glyph + (c - start));
            }
        }
    }

    private void Set(int codepoint, int glyph)
    {
        if (glyph == 0)
        {
            // Unmapped codepoints stay out of both stores, so Codepoints doesn't list them and
            // GlyphOf still answers 0.
            return;
        }
        if ((uint)codepoint < DirectRange)
        {
            _directGlyph[codepoint] = (ushort)glyph;
        }
        _glyphOf[codepoint] = (ushort)glyph;
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        var count = U16(d, 4);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            // Table offsets count from the start of the file; the record's checksum, between tag
            // and offset, is skipped.
            tables[tag] = (int)U32(d, rec + 8);
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var at) ? at : throw new InvalidDataException($"The font has no '{tag}' table.");

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static short S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
