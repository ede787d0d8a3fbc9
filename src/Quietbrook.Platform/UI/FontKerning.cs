using static Quietbrook.Platform.UI.FontBytes;

namespace Quietbrook.Platform.UI;

/// <summary>
/// How far pairs of glyphs tuck together, as the window's shaper sets them: the pair adjustments of
/// the positioning table's kerning feature where the font has one, else the old kerning table's
/// pairs, whose value the shaper shares between the two glyphs (the first takes half, rounded down).
/// Lengths are in font units.
/// </summary>
internal sealed class FontKerning
{
    private static readonly string[] Features = ["kern"];

    private sealed class PairTable
    {
        public Dictionary<int, int> Coverage = new();
        // By pairs: for each covered first glyph, its seconds (sorted) and their adjustments.
        public (int[] seconds, short[] first, short[] second)[]? Pairs;
        // By classes.
        public Dictionary<int, int>? Classes1, Classes2;
        public int Class2Count;
        public short[] First = [], Second = [];
        public bool TakesSecond;
    }

    private readonly List<List<PairTable>> _lookups = new();
    private readonly Dictionary<uint, short>? _oldPairs;

    private FontKerning(ReadOnlySpan<byte> gpos, ReadOnlySpan<byte> kern)
    {
        foreach (var lookup in Lookups(gpos, Features, 9))
        {
            var tables = new List<PairTable>();
            foreach (var (type, at) in lookup)
            {
                if (type == 2 && ReadPairs(gpos, at) is { } table)
                {
                    tables.Add(table);
                }
            }
            _lookups.Add(tables);
        }
        if (_lookups.Count == 0 && !HasFeature(gpos))
        {
            _oldPairs = ReadOldPairs(kern);
        }
    }

    /// <summary>The kerning of a font (none when it has neither table).</summary>
    public static FontKerning Of(FontFile font) => new(font.Table("GPOS"), font.Table("kern"));

    /// <summary>
    /// Adds each pair's kerning to the advances of a run of glyphs (font units), in order, as the
    /// shaper does: a pair whose second glyph is adjusted too is passed over as a whole.
    /// </summary>
    public void Apply(ReadOnlySpan<int> glyphs, Span<int> advances)
    {
        foreach (var lookup in _lookups)
        {
            var i = 0;
            while (i + 1 < glyphs.Length)
            {
                var next = i + 1;
                foreach (var table in lookup)
                {
                    if (Pair(table, glyphs[i], glyphs[i + 1], out var a, out var b))
                    {
                        advances[i] += a;
                        advances[i + 1] += b;
                        if (table.TakesSecond)
                        {
                            next = i + 2;
                        }
                        break;
                    }
                }
                i = next;
            }
        }
        if (_oldPairs != null)
        {
            for (var i = 0; i + 1 < glyphs.Length; i++)
            {
                if (_oldPairs.TryGetValue(((uint)glyphs[i] << 16) | (uint)glyphs[i + 1], out var k))
                {
                    var half = k >> 1;
                    advances[i] += half;
                    advances[i + 1] += k - half;
                }
            }
        }
    }

    private static bool Pair(PairTable t, int left, int right, out int a, out int b)
    {
        a = b = 0;
        if (!t.Coverage.TryGetValue(left, out var index))
        {
            return false;
        }
        if (t.Pairs != null)
        {
            if (index >= t.Pairs.Length)
            {
                return false;
            }
            var (seconds, first, second) = t.Pairs[index];
            var at = Array.BinarySearch(seconds, right);
            if (at < 0)
            {
                return false;
            }
            (a, b) = (first[at], second[at]);
            return true;
        }
        var c1 = t.Classes1!.GetValueOrDefault(left);
        var c2 = t.Classes2!.GetValueOrDefault(right);
        var cell = c1 * t.Class2Count + c2;
        if (c2 >= t.Class2Count || cell >= t.First.Length)
        {
            return false;
        }
        (a, b) = (t.First[cell], t.Second[cell]);
        return true;
    }

    private static PairTable? ReadPairs(ReadOnlySpan<byte> t, int at)
    {
        int format = U16(t, at);
        int format1 = U16(t, at + 4);
        int format2 = U16(t, at + 6);
        var size1 = ValueSize(format1);
        var size2 = ValueSize(format2);
        var table = new PairTable { Coverage = Coverage(t, at + U16(t, at + 2)), TakesSecond = format2 != 0 };
        if (format == 1)
        {
            int sets = U16(t, at + 8);
            table.Pairs = new (int[], short[], short[])[sets];
            for (var s = 0; s < sets; s++)
            {
                var set = at + U16(t, at + 10 + 2 * s);
                int count = U16(t, set);
                var seconds = new int[count];
                var first = new short[count];
                var second = new short[count];
                var record = 2 + size1 + size2;
                for (var p = 0; p < count; p++)
                {
                    var r = set + 2 + record * p;
                    seconds[p] = U16(t, r);
                    first[p] = XAdvance(t, r + 2, format1);
                    second[p] = XAdvance(t, r + 2 + size1, format2);
                }
                // The table keeps them sorted; the search must not depend on it.
                var order = Enumerable.Range(0, count).ToArray();
                Array.Sort((int[])seconds.Clone(), order);
                table.Pairs[s] = ([.. order.Select(o => seconds[o])], [.. order.Select(o => first[o])], [.. order.Select(o => second[o])]);
            }
            return table;
        }
        if (format == 2)
        {
            table.Classes1 = Classes(t, at + U16(t, at + 8));
            table.Classes2 = Classes(t, at + U16(t, at + 10));
            int class1Count = U16(t, at + 12);
            table.Class2Count = U16(t, at + 14);
            var cells = class1Count * table.Class2Count;
            table.First = new short[cells];
            table.Second = new short[cells];
            for (var c = 0; c < cells; c++)
            {
                var r = at + 16 + (size1 + size2) * c;
                table.First[c] = XAdvance(t, r, format1);
                table.Second[c] = XAdvance(t, r + size1, format2);
            }
            return table;
        }
        return null;
    }

    // A value record holds a field for each bit of its format, two bytes each, in bit order; the
    // advance is the third (placements first).
    private static int ValueSize(int format) => 2 * System.Numerics.BitOperations.PopCount((uint)format & 0xFF);

    private static short XAdvance(ReadOnlySpan<byte> t, int record, int format) =>
        (format & 4) == 0 ? (short)0 : S16(t, record + 2 * System.Numerics.BitOperations.PopCount((uint)format & 3));

    private static bool HasFeature(ReadOnlySpan<byte> gpos)
    {
        int list = U16(gpos, 6);
        int count = U16(gpos, list);
        for (var i = 0; i < count; i++)
        {
            var record = list + 2 + 6 * i;
            if (record + 4 <= gpos.Length && gpos.Slice(record, 4).SequenceEqual("kern"u8))
            {
                return true;
            }
        }
        return false;
    }

    // The old table: horizontal subtables of pairs (format 0); cross-stream ones move glyphs up, not along.
    private static Dictionary<uint, short>? ReadOldPairs(ReadOnlySpan<byte> t)
    {
        if (t.Length < 4 || U16(t, 0) != 0)
        {
            return null;
        }
        var pairs = new Dictionary<uint, short>();
        int tables = U16(t, 2);
        var at = 4;
        for (var s = 0; s < tables && at + 6 <= t.Length; s++)
        {
            int length = U16(t, at + 2);
            int coverage = U16(t, at + 4);
            var horizontal = (coverage & 1) != 0 && (coverage & 4) == 0;
            if (horizontal && coverage >> 8 == 0)
            {
                int count = U16(t, at + 6);
                for (var p = 0; p < count; p++)
                {
                    var r = at + 14 + 6 * p;
                    pairs.TryAdd(U32(t, r), S16(t, r + 4));
                }
            }
            if (length < 6)
            {
                break;
            }
            at += length;
        }
        return pairs;
    }
}
