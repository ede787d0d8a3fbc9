using System.Buffers.Binary;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Big-endian reads inside one table of a font file: a read past the table's end gives 0, so a
/// table that lies about its own offsets reads as empty rather than throwing mid-layout.
/// </summary>
internal static class FontBytes
{
    public static ushort U16(ReadOnlySpan<byte> t, int at) =>
        at >= 0 && at + 2 <= t.Length ? BinaryPrimitives.ReadUInt16BigEndian(t[at..]) : (ushort)0;

    public static short S16(ReadOnlySpan<byte> t, int at) =>
        at >= 0 && at + 2 <= t.Length ? BinaryPrimitives.ReadInt16BigEndian(t[at..]) : (short)0;

    public static uint U32(ReadOnlySpan<byte> t, int at) =>
        at >= 0 && at + 4 <= t.Length ? BinaryPrimitives.ReadUInt32BigEndian(t[at..]) : 0;

    /// <summary>A coverage table: each glyph it lists with its coverage index.</summary>
    public static Dictionary<int, int> Coverage(ReadOnlySpan<byte> t, int at)
    {
        var map = new Dictionary<int, int>();
        int count = U16(t, at + 2);
        // A table cut short lists what it still holds, not glyph 0 for every entry past its end.
        var room = Math.Max(0, t.Length - at - 4);
        if (U16(t, at) == 1)
        {
            count = Math.Min(count, room / 2);
            for (var i = 0; i < count; i++)
            {
                map.TryAdd(U16(t, at + 4 + 2 * i), i);
            }
        }
        else if (U16(t, at) == 2)
        {
            count = Math.Min(count, room / 6);
            for (var i = 0; i < count; i++)
            {
                var r = at + 4 + 6 * i;
                int start = U16(t, r);
                int end = U16(t, r + 2);
                int index = U16(t, r + 4);
                for (var g = start; g <= end; g++)
                {
                    map.TryAdd(g, index + g - start);
                }
            }
        }
        return map;
    }

    /// <summary>A class definition table: each glyph it names with its class (an unnamed glyph is class 0).</summary>
    public static Dictionary<int, int> Classes(ReadOnlySpan<byte> t, int at)
    {
        var map = new Dictionary<int, int>();
        if (U16(t, at) == 1)
        {
            int start = U16(t, at + 2);
            int count = Math.Min(U16(t, at + 4), Math.Max(0, t.Length - at - 6) / 2);
            for (var i = 0; i < count; i++)
            {
                map[start + i] = U16(t, at + 6 + 2 * i);
            }
        }
        else if (U16(t, at) == 2)
        {
            int count = Math.Min(U16(t, at + 2), Math.Max(0, t.Length - at - 4) / 6);
            for (var i = 0; i < count; i++)
            {
                var r = at + 4 + 6 * i;
                int end = U16(t, r + 2);
                int cls = U16(t, r + 4);
                for (var g = (int)U16(t, r); g <= end; g++)
                {
                    map[g] = cls;
                }
            }
        }
        return map;
    }

    /// <summary>
    /// The subtables (offsets in the table, and their lookup type) of the lookups a layout table
    /// (GSUB or GPOS) runs for these features, in lookup order, for Latin text in the default
    /// language; an extension subtable is followed to the one it stands for.
    /// </summary>
    public static List<List<(int type, int at)>> Lookups(ReadOnlySpan<byte> t, ReadOnlySpan<string> features, int extensionType)
    {
        var lookups = new List<List<(int, int)>>();
        if (t.Length < 10)
        {
            return lookups;
        }
        int scripts = U16(t, 4);
        int featureList = U16(t, 6);
        int lookupList = U16(t, 8);
        var langSys = DefaultLanguage(t, scripts);
        if (langSys < 0)
        {
            return lookups;
        }
        var chosen = new SortedSet<int>();
        int required = U16(t, langSys + 2);
        int count = U16(t, langSys + 4);
        for (var i = -1; i < count; i++)
        {
            int feature = i < 0 ? required : U16(t, langSys + 6 + 2 * i);
            if (feature == 0xFFFF || feature >= U16(t, featureList))
            {
                continue;
            }
            var record = featureList + 2 + 6 * feature;
            var tag = System.Text.Encoding.ASCII.GetString(t.Slice(Math.Min(record, t.Length), Math.Clamp(t.Length - record, 0, 4)));
            if (i >= 0 && !features.Contains(tag))
            {
                continue;
            }
            var table = featureList + U16(t, record + 4);
            int n = U16(t, table + 2);
            for (var k = 0; k < n; k++)
            {
                chosen.Add(U16(t, table + 4 + 2 * k));
            }
        }
        foreach (var index in chosen)
        {
            if (index >= U16(t, lookupList))
            {
                continue;
            }
            var lookup = lookupList + U16(t, lookupList + 2 + 2 * index);
            int type = U16(t, lookup);
            int subtables = U16(t, lookup + 4);
            var list = new List<(int, int)>();
            for (var s = 0; s < subtables; s++)
            {
                var at = lookup + U16(t, lookup + 6 + 2 * s);
                var subType = type;
                if (type == extensionType)
                {
                    subType = U16(t, at + 2);
                    at += (int)Math.Min(U32(t, at + 4), int.MaxValue / 2);
                }
                list.Add((subType, at));
            }
            lookups.Add(list);
        }
        return lookups;
    }

    // Latin text is set by the Latin script's entry, else the default script's; the language is the default one.
    private static int DefaultLanguage(ReadOnlySpan<byte> t, int scripts)
    {
        int count = U16(t, scripts);
        foreach (var wanted in (string[])["latn", "DFLT", "dflt"])
        {
            for (var i = 0; i < count; i++)
            {
                var record = scripts + 2 + 6 * i;
                if (record + 4 > t.Length || System.Text.Encoding.ASCII.GetString(t.Slice(record, 4)) != wanted)
                {
                    continue;
                }
                var script = scripts + U16(t, record + 4);
                int language = U16(t, script);
                return language == 0 ? -1 : script + language;
            }
        }
        return -1;
    }
}
