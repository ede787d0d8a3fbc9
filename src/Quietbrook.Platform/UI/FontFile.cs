using System.Buffers.Binary;
using System.Globalization;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Reads a TrueType font file in managed code only, before any native library sees it: the table
/// directory, every table inside the file with its checksum right, the tables a rasteriser walks
/// (head, maxp, hhea, hmtx, loca, glyf, cmap) consistent with one another, and the character map.
/// A truncated or altered file is found here instead of crashing the native code that would read it.
/// Its metrics (advances, line heights) are what headless layout measures with.
/// </summary>
public sealed class FontFile
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint HeadMagic = 0x5F0F3CF5;
    private const uint FileSum = 0xB1B0AFBA;

    private readonly byte[] _data;
    private readonly Dictionary<string, (int offset, int length)> _tables = new(StringComparer.Ordinal);
    private int _numGlyphs;
    private (int offset, int length, int format) _map;

    private FontFile(byte[] data) => _data = data;

    /// <summary>The file read and checked; <paramref name="problem"/> says what is wrong with it otherwise.</summary>
    public static FontFile? Read(byte[] data, out string? problem)
    {
        var file = new FontFile(data);
        problem = file.Check();
        return problem == null ? file : null;
    }

    /// <summary>True when the character map gives the codepoint a glyph of its own.</summary>
    public bool Has(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>Font units per em, the unit of every other length here.</summary>
    public int UnitsPerEm => U16(_tables["head"].offset + 18);

    /// <summary>Glyphs in the font.</summary>
    public int GlyphCount => _numGlyphs;

    /// <summary>
    /// The line's top above the baseline, in font units: the typographic one where the font asks for
    /// it to be used (its OS/2 flag), else the horizontal header's, as the shaper reads it.
    /// </summary>
    public int Ascender => UseTypoMetrics(out var os2) && S16(os2 + 68) != 0 ? S16(os2 + 68) : S16(_tables["hhea"].offset + 4);

    /// <summary>The line's bottom below the baseline, in font units (negative), read as <see cref="Ascender"/> is.</summary>
    public int Descender => UseTypoMetrics(out var os2) && S16(os2 + 70) != 0 ? S16(os2 + 70) : S16(_tables["hhea"].offset + 6);

    /// <summary>The extra room between lines, in font units, read as <see cref="Ascender"/> is.</summary>
    public int LineGap => UseTypoMetrics(out var os2) && S16(os2 + 72) != 0 ? S16(os2 + 72) : S16(_tables["hhea"].offset + 8);

    /// <summary>How far a glyph moves the pen, in font units; a glyph past the last metric takes the last advance.</summary>
    public int AdvanceOf(int glyph)
    {
        var (hmtx, _) = _tables["hmtx"];
        int metrics = U16(_tables["hhea"].offset + 34);
        var g = Math.Clamp(glyph, 0, metrics - 1);
        return U16(hmtx + 4 * g);
    }

    /// <summary>A table's bytes; empty when the font has no such table.</summary>
    internal ReadOnlySpan<byte> Table(string tag) =>
        _tables.TryGetValue(tag, out var t) ? _data.AsSpan(t.offset, t.length) : [];

    // Bit 7 of the OS/2 selection flags: the typographic ascender, descender and gap are the line's.
    private bool UseTypoMetrics(out int os2)
    {
        if (!_tables.TryGetValue("OS/2", out var t) || t.length < 78)
        {
            os2 = 0;
            return false;
        }
        os2 = t.offset;
        return (U16(os2 + 62) & 0x80) != 0;
    }

    private string? Check()
    {
        if (_data.Length < 12)
        {
            return "too short to be a font";
        }
        var version = U32(0);
        if (version is not (TrueTypeVersion or AppleTrueType))
        {
            return "not a TrueType font";
        }
        int count = U16(4);
        if (count == 0 || 12L + 16L * count > _data.Length)
        {
            return "its table directory runs past the end of the file";
        }
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(_data, record, 4);
            var sum = U32(record + 4);
            var offset = U32(record + 8);
            var length = U32(record + 12);
            if ((long)offset + length > _data.Length)
            {
                return string.Create(CultureInfo.InvariantCulture,
                    $"its table '{tag}' runs past the end of the file ({offset + (long)length} of {_data.Length} bytes)");
            }
            if (Checksum((int)offset, (int)length, tag == "head") != sum)
            {
                return $"its table '{tag}' does not match its checksum";
            }
            _tables[tag] = ((int)offset, (int)length);
        }
        // The header's adjustment makes the whole file sum to a fixed number: a change anywhere shows.
        if (Checksum(0, _data.Length, false) != FileSum)
        {
            return "it does not match its own checksum (the file was altered)";
        }
        foreach (var tag in (string[])["head", "maxp", "hhea", "hmtx", "loca", "glyf", "cmap"])
        {
            if (!_tables.ContainsKey(tag))
            {
                return $"it has no '{tag}' table";
            }
        }
        return CheckHead() ?? CheckMetrics() ?? CheckLocations() ?? CheckMap();
    }

    private string? CheckHead()
    {
        var (head, length) = _tables["head"];
        if (length < 54 || U32(head + 12) != HeadMagic)
        {
            return "its 'head' table is not a font header";
        }
        if (U16(head + 18) is < 16 or > 16384)
        {
            return "its units per em are out of range";
        }
        return S16(head + 50) is 0 or 1 ? null : "its glyph location format is unknown";
    }

    private string? CheckMetrics()
    {
        var (maxp, maxpLength) = _tables["maxp"];
        var (hhea, hheaLength) = _tables["hhea"];
        var (_, hmtxLength) = _tables["hmtx"];
        if (maxpLength < 6 || hheaLength < 36)
        {
            return "its 'maxp' or 'hhea' table is too short";
        }
        _numGlyphs = U16(maxp + 4);
        int metrics = U16(hhea + 34);
        if (_numGlyphs == 0 || metrics == 0 || metrics > _numGlyphs)
        {
            return "its glyph and metric counts do not agree";
        }
        return 4L * metrics + 2L * (_numGlyphs - metrics) > hmtxLength ? "its 'hmtx' table is too short for its glyphs" : null;
    }

    private string? CheckLocations()
    {
        var (loca, length) = _tables["loca"];
        var (_, glyf) = _tables["glyf"];
        var longOffsets = S16(_tables["head"].offset + 50) == 1;
        var size = longOffsets ? 4 : 2;
        if ((long)(_numGlyphs + 1) * size > length)
        {
            return "its 'loca' table is too short for its glyphs";
        }
        long previous = 0;
        for (var g = 0; g <= _numGlyphs; g++)
        {
            long at = longOffsets ? U32(loca + 4 * g) : 2L * U16(loca + 2 * g);
            if (at < previous || at > glyf)
            {
                return "its glyph locations fall outside the 'glyf' table";
            }
            previous = at;
        }
        return null;
    }

    private string? CheckMap()
    {
        var (cmap, length) = _tables["cmap"];
        if (length < 4)
        {
            return "its 'cmap' table is too short";
        }
        int count = U16(cmap + 2);
        if (4L + 8L * count > length)
        {
            return "its 'cmap' table is too short";
        }
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            int platform = U16(cmap + 4 + 8 * i);
            int encoding = U16(cmap + 6 + 8 * i);
            var offset = U32(cmap + 8 + 8 * i);
            if (offset + 4L > length)
            {
                return "a character map runs past its table";
            }
            var at = cmap + (int)offset;
            int format = U16(at);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || format is not (4 or 12))
            {
                continue;
            }
            var size = format == 4 ? U16(at + 2) : (long)U32(at + 4);
            if (offset + size > length || size < 16)
            {
                return "a character map runs past its table";
            }
            // The full map (format 12) covers more than the basic one (format 4): it wins.
            if (best < 0 || format == 12)
            {
                best = i;
                _map = (at, (int)size, format);
            }
        }
        if (best < 0)
        {
            return "it has no Unicode character map";
        }
        return _map.format == 4 ? CheckSegments() : CheckGroups();
    }

    private string? CheckSegments()
    {
        var (at, length, _) = _map;
        var segments = U16(at + 6) / 2;
        if (14L + 8L * segments + 2 > length)
        {
            return "its character map is too short for its segments";
        }
        return null;
    }

    private string? CheckGroups()
    {
        var (at, length, _) = _map;
        var groups = U32(at + 12);
        if (16L + 12L * groups > length)
        {
            return "its character map is too short for its groups";
        }
        for (var i = 0; i < groups; i++)
        {
            var g = at + 16 + 12 * i;
            var start = U32(g);
            var end = U32(g + 4);
            if (start > end || end > 0x10FFFF || U32(g + 8) + (long)(end - start) >= _numGlyphs)
            {
                return "its character map names glyphs the font does not have";
            }
        }
        return null;
    }

    /// <summary>The glyph the character map gives a codepoint; 0 (the missing glyph) when it gives none.</summary>
    public int GlyphOf(int codepoint)
    {
        var (at, length, format) = _map;
        if (format == 12)
        {
            var groups = U32(at + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = at + 16 + 12 * i;
                if (codepoint >= U32(g) && codepoint <= U32(g + 4))
                {
                    return (int)(U32(g + 8) + (codepoint - U32(g)));
                }
            }
            return 0;
        }
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        var segments = U16(at + 6) / 2;
        var ends = at + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        for (var i = 0; i < segments; i++)
        {
            if (codepoint > U16(ends + 2 * i))
            {
                continue;
            }
            int start = U16(starts + 2 * i);
            if (codepoint < start)
            {
                return 0;
            }
            int delta = U16(deltas + 2 * i);
            int range = U16(ranges + 2 * i);
            if (range == 0)
            {
                return Glyph((codepoint + delta) & 0xFFFF);
            }
            var address = ranges + 2 * i + range + 2 * (codepoint - start);
            if (address + 2 > at + length)
            {
                return 0;
            }
            int glyph = U16(address);
            return glyph == 0 ? 0 : Glyph((glyph + delta) & 0xFFFF);
        }
        return 0;
    }

    // A glyph id past the font's glyphs is no glyph at all.
    private int Glyph(int id) => id < _numGlyphs ? id : 0;

    private uint Checksum(int offset, int length, bool head)
    {
        uint sum = 0;
        for (var i = 0; i < length; i += 4)
        {
            uint word = 0;
            for (var b = 0; b < 4; b++)
            {
                word <<= 8;
                var at = offset + i + b;
                // The header's whole-file adjustment is left out of its own sum; a short last word is padded with zeros.
                if (i + b < length && at < _data.Length && !(head && i == 8))
                {
                    word |= _data[at];
                }
            }
            sum += word;
        }
        return sum;
    }

    private uint U32(int at) => at + 4 <= _data.Length ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at)) : 0;

    private ushort U16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : (ushort)0;

    private short S16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at)) : (short)0;
}
