namespace Quietbrook.Platform.UI;

/// <summary>Walks a string by Unicode codepoints.</summary>
public static class Codepoints
{
    /// <summary>The codepoint at an index and how many chars it takes (2 for a surrogate pair, else 1).</summary>
    public static int At(string s, int index, out int chars)
    {
        var c = s[index];
        if (char.IsHighSurrogate(c) && index + 1 < s.Length && char.IsLowSurrogate(s[index + 1]))
        {
            chars = 2;
            return char.ConvertToUtf32(c, s[index + 1]);
        }
        chars = 1;
        return c;
    }
}
