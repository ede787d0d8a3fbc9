using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// The codepoints the atlases hold: ASCII, common typographic punctuation, every character of the
/// shipped text resources, and any character a text later draws that the font has (the atlases are
/// then rebuilt once). Every atlas holds every codepoint at its size, so each one more costs memory
/// and start-up time at every size: accented letters come with the texts that use them.
/// </summary>
internal sealed class GlyphSet
{
    private static readonly int[] Punctuation =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
        0x20AC, 0x2122, 0x2212, 0xFFFD,
        // The ligatures the shaper forms in everyday text (fi, fl, ff, ffi, ffl), by their presentation forms.
        0xFB00, 0xFB01, 0xFB02, 0xFB03, 0xFB04,
    ];

    private readonly SortedSet<int> _codepoints = new();
    private readonly HashSet<int> _refused = new();
    private readonly Func<int, bool> _fontHas;

    public GlyphSet(Func<int, bool> fontHas)
    {
        _fontHas = fontHas;
        for (var c = 32; c < 127; c++)
        {
            Add(c);
        }
        foreach (var c in Punctuation)
        {
            Add(c);
        }
    }

    /// <summary>Bumped whenever a codepoint is added.</summary>
    public int Version { get; private set; }

    public int Count => _codepoints.Count;

    /// <summary>Adds the characters of every .json and .txt file under the resources folder.</summary>
    public void AddResourceTexts(TextResources resources)
    {
        if (!Directory.Exists(resources.Root))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(resources.Root, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            {
                AddText(File.ReadAllText(file));
            }
        }
    }

    /// <summary>Adds the characters of a text.</summary>
    public void AddText(string s)
    {
        foreach (var rune in s.EnumerateRunes())
        {
            if (rune.Value >= 32)
            {
                Add(rune.Value);
            }
        }
    }

    /// <summary>Adds a codepoint the font has; true when it was new.</summary>
    public bool Add(int codepoint)
    {
        if (_codepoints.Contains(codepoint) || _refused.Contains(codepoint))
        {
            return false;
        }
        if (!_fontHas(codepoint))
        {
            _refused.Add(codepoint);
            return false;
        }
        _codepoints.Add(codepoint);
        Version++;
        return true;
    }

    public int[] ToArray() => _codepoints.ToArray();
}
