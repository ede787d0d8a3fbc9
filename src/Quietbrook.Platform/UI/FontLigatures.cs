using static Quietbrook.Platform.UI.FontBytes;

namespace Quietbrook.Platform.UI;

/// <summary>
/// The substitutions the window's shaper makes by default in Latin text that change what a line
/// measures: one glyph for another, and several glyphs set as one (fi, fl). Lookups of other kinds
/// (those that look at the glyphs around, used for combining marks) are not followed.
/// </summary>
internal sealed class FontLigatures
{
    private static readonly string[] Features = ["rvrn", "ccmp", "locl", "rlig", "liga", "clig", "calt", "rclt"];

    private abstract class Step
    {
        public Dictionary<int, int> coverage = new();
    }

    private sealed class Single : Step
    {
        public int delta;
        public int[]? substitutes;
    }

    private sealed class Ligature : Step
    {
        // For each covered first glyph, its ligatures in the table's order: the glyphs that follow, and the glyph they make.
        public (int[] rest, int glyph)[][] sets = [];
    }

    private readonly List<List<Step>> _lookups = new();

    private FontLigatures(ReadOnlySpan<byte> gsub)
    {
        foreach (var lookup in Lookups(gsub, Features, 7))
        {
            var steps = new List<Step>();
            foreach (var (type, at) in lookup)
            {
                Step? step = type switch
                {
                    1 => ReadSingle(gsub, at),
                    4 => ReadLigatures(gsub, at),
                    _ => null,
                };
                if (step != null)
                {
                    step.coverage = Coverage(gsub, at + U16(gsub, at + 2));
                    steps.Add(step);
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

    /// <summary>True when there is nothing to substitute.</summary>
    public bool IsEmpty => _lookups.Count == 0;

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
                foreach (var step in lookup)
                {
                    if (step.coverage.TryGetValue(glyphs[i], out var index) && Substitute(step, index, glyphs, clusters, i))
                    {
                        break;
                    }
                }
            }
        }
    }

    private static bool Substitute(Step step, int index, List<int> glyphs, List<int> clusters, int i)
    {
        if (step is Single single)
        {
            if (single.substitutes == null)
            {
                glyphs[i] = (glyphs[i] + single.delta) & 0xFFFF;
                return true;
            }
            if (index >= single.substitutes.Length)
            {
                return false;
            }
            glyphs[i] = single.substitutes[index];
            return true;
        }
        var sets = ((Ligature)step).sets;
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

    private static Single ReadSingle(ReadOnlySpan<byte> t, int at)
    {
        if (U16(t, at) == 1)
        {
            return new Single { delta = S16(t, at + 4) };
        }
        int count = U16(t, at + 4);
        var substitutes = new int[count];
        for (var k = 0; k < count; k++)
        {
            substitutes[k] = U16(t, at + 6 + 2 * k);
        }
        return new Single { substitutes = substitutes };
    }

    private static Ligature ReadLigatures(ReadOnlySpan<byte> t, int at)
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
        return new Ligature { sets = sets };
    }
}
