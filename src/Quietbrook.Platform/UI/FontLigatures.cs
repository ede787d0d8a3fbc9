using static Quietbrook.Platform.UI.FontBytes;

namespace Quietbrook.Platform.UI;

/// <summary>
/// The substitutions the window's shaper makes by default in Latin text that change what a line
/// measures: several glyphs set as one (fi, fl). Lookups of other kinds (one glyph for another,
/// which the shipped faces make only for other languages or on request, and those that look at the
/// glyphs around, used for combining marks) are not followed.
/// </summary>
internal sealed class FontLigatures
{
    private static readonly string[] Features = ["rvrn", "ccmp", "locl", "rlig", "liga", "clig", "calt", "rclt"];

    private sealed class LigatureTable
    {
        public Dictionary<int, int> Coverage = new();

        // For each covered first glyph, its ligatures in the table's order: the glyphs that follow, and the glyph they make.
        public (int[] rest, int glyph)[][] Sets = [];
    }

    private readonly List<List<LigatureTable>> _lookups = new();

    private FontLigatures(ReadOnlySpan<byte> gsub)
    {
        foreach (var lookup in Lookups(gsub, Features, 7))
        {
            var steps = new List<LigatureTable>();
            foreach (var (type, at) in lookup)
            {
                if (type == 4)
                {
                    steps.Add(ReadLigatures(gsub, at));
                }
            }
            if (steps.Count > 0)
            {
                _lookups.Add(steps);
            }
        }
    }

    /// <summary>The substitutions of a font (none when it has no substitution table).</summary>
    public static FontLigatures Of(FontFile font) => new(font.Table("GSUB"));

    /// <summary>
    /// Substitutes in place: <paramref name="glyphs"/> and <paramref name="clusters"/> (the char each
    /// glyph was set from) shrink where glyphs join, the joined glyph keeping the first one's cluster.
    /// </summary>
    public void Apply(List<int> glyphs, List<int> clusters)
    {
        foreach (var lookup in _lookups)
        {
            for (var i = 0; i < glyphs.Count; i++)
            {
                foreach (var table in lookup)
                {
                    if (table.Coverage.TryGetValue(glyphs[i], out var index) && Substitute(table, index, glyphs, clusters, i))
                    {
                        break;
                    }
                }
            }
        }
    }

    private static bool Substitute(LigatureTable table, int index, List<int> glyphs, List<int> clusters, int i)
    {
        var sets = table.Sets;
        if (index >= sets.Length)
        {
            return false;
        }
        foreach (var (rest, glyph) in sets[index])
        {
            if (i + rest.Length >= glyphs.Count)
            {
                continue;
            }
            var matches = true;
            for (var k = 0; k < rest.Length && matches; k++)
            {
                matches = glyphs[i + 1 + k] == rest[k];
            }
            if (!matches)
            {
                continue;
            }
            glyphs[i] = glyph;
            glyphs.RemoveRange(i + 1, rest.Length);
            clusters.RemoveRange(i + 1, rest.Length);
            return true;
        }
        return false;
    }

    private static LigatureTable ReadLigatures(ReadOnlySpan<byte> t, int at)
    {
        int count = U16(t, at + 4);
        var sets = new (int[], int)[count][];
        for (var s = 0; s < count; s++)
        {
            var set = at + U16(t, at + 6 + 2 * s);
            int ligatures = U16(t, set);
            sets[s] = new (int[], int)[ligatures];
            for (var l = 0; l < ligatures; l++)
            {
                var lig = set + U16(t, set + 2 + 2 * l);
                int glyph = U16(t, lig);
                var components = Math.Max(1, (int)U16(t, lig + 2));
                var rest = new int[components - 1];
                for (var k = 0; k < rest.Length; k++)
                {
                    rest[k] = U16(t, lig + 4 + 2 * k);
                }
                sets[s][l] = (rest, glyph);
            }
        }
        return new LigatureTable { Coverage = Coverage(t, at + U16(t, at + 2)), Sets = sets };
    }
}
