using System.Net;

namespace Quietbrook.Game.Analytics;

/// <summary>Reads an install-referrer string in URL query form.</summary>
public static class ReferrerQuery
{
    /// <summary>
    /// The names and values of a query, in the order each name first occurs. Pairs are separated by
    /// "&amp;", a name from its value by the first "="; "+" and percent escapes are decoded as UTF-8;
    /// a leading "?" is ignored; a name given more than once gets its values joined by commas.
    /// Names are compared exactly (letter case counts). A pair without "=" is a name with an empty
    /// value; a pair with an empty name is skipped, as no user property can carry it.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Parse(string? query)
    {
        var result = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(query))
        {
            return result;
        }
        var text = query[0] == '?' ? query.AsSpan(1) : query.AsSpan();
        // A repeated name's values are gathered first and joined once, so a long referrer that
        // repeats one name costs time in proportion to its length, not to its square.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var values = new List<List<string>>();
        foreach (var range in text.Split('&'))
        {
            var pair = text[range];
            if (pair.Length == 0)
            {
                continue;
            }
            var eq = pair.IndexOf('=');
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (name.Length == 0)
            {
                continue;
            }
            if (index.TryGetValue(name, out var at))
            {
                values[at].Add(value);
            }
            else
            {
                index[name] = result.Count;
                result.Add(new KeyValuePair<string, string>(name, value));
                values.Add([value]);
            }
        }
        for (var i = 0; i < result.Count; i++)
        {
            if (values[i].Count > 1)
            {
                result[i] = new KeyValuePair<string, string>(result[i].Key, string.Join(',', values[i]));
            }
        }
        return result;
    }

    /// <summary>The value of one name, or null when the query lacks it.</summary>
    public static string? Get(IReadOnlyList<KeyValuePair<string, string>> pairs, string name)
    {
        foreach (var p in pairs)
        {
            if (p.Key == name)
            {
                return p.Value;
            }
        }
        return null;
    }

    private static string Decode(ReadOnlySpan<char> s) => WebUtility.UrlDecode(s.ToString()) ?? "";
}
