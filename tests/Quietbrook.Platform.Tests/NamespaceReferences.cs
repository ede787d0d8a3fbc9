using System.Text;
using System.Text.RegularExpressions;

namespace Quietbrook.Testing;

/// <summary>
/// Which folders of one project reach into which others, read from the source. Sibling namespaces
/// only see each other through a using line or a qualified name (whole, or starting at the
/// sibling's name), so those three forms are all there is to find once comments and the texts of
/// string literals are blanked out. A using line counts even when nothing uses it: it is one line
/// to remove.
/// </summary>
internal static partial class NamespaceReferences
{
    /// <summary>One reference of a folder to another, with a file that makes it.</summary>
    public readonly record struct Reference(string from, string to, string file);

    /// <summary>The folder of Quietbrook.slnx above the test's own.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quietbrook.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("the folder of Quietbrook.slnx, above the test's folder");
    }

    /// <summary>
    /// Every pair of folders of the project (the first name under <paramref name="root"/>, so
    /// Services.Ads counts as Services) that reference each other both ways, with one file on each side.
    /// </summary>
    public static List<(Reference there, Reference back)> BothWays(string root, IEnumerable<(string path, string text)> files)
    {
        var references = Scan(root, files);
        var first = new Dictionary<(string, string), Reference>();
        foreach (var r in references)
        {
            first.TryAdd((r.from, r.to), r);
        }
        return first.Values
            .Where(r => string.CompareOrdinal(r.from, r.to) < 0 && first.ContainsKey((r.to, r.from)))
            .OrderBy(r => r.from, StringComparer.Ordinal).ThenBy(r => r.to, StringComparer.Ordinal)
            .Select(r => (r, first[(r.to, r.from)]))
            .ToList();
    }

    /// <summary>The C# files of a source folder, outside build output, in a fixed order.</summary>
    public static IEnumerable<(string path, string text)> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p).Replace('\\', '/'))
            .Where(p => !p.StartsWith("obj/", StringComparison.Ordinal) && !p.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => (p, File.ReadAllText(Path.Combine(folder, p))));

    /// <summary>Every reference of one folder to another, in file order.</summary>
    public static List<Reference> Scan(string root, IEnumerable<(string path, string text)> files)
    {
        var parsed = new List<(string path, string folder, string code)>();
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var declaration = new Regex(@"^\s*namespace\s+" + Regex.Escape(root) + @"\.(\w+)", RegexOptions.Multiline);
        foreach (var (path, text) in files)
        {
            var code = Code(text);
            var m = declaration.Match(code);
            if (!m.Success)
            {
                continue;
            }
            var folder = m.Groups[1].Value;
            parsed.Add((path, folder, code));
            if (!types.TryGetValue(folder, out var declared))
            {
                types[folder] = declared = new HashSet<string>(StringComparer.Ordinal);
            }
            foreach (Match t in TypeDeclaration().Matches(code))
            {
                declared.Add(t.Groups[t.Groups[1].Success ? 1 : 2].Value);
            }
        }

        // Qualified from the project's root (in a using line or in code), or from a sibling's own
        // name as the enclosing namespace allows ("Scenes.Layout" inside Quietbrook.Game.UI).
        var whole = new Regex(@"(?<![\w.])(?:global::)?" + Regex.Escape(root) + @"\.(\w+)\b");
        var partial = new Regex(@"(?<![\w.])(\w+)\.(\w+)\b");
        var found = new List<Reference>();
        foreach (var (path, folder, code) in parsed)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in whole.Matches(code))
            {
                seen.Add(m.Groups[1].Value);
            }
            foreach (Match m in partial.Matches(code))
            {
                if (types.TryGetValue(m.Groups[1].Value, out var declared) && declared.Contains(m.Groups[2].Value))
                {
                    seen.Add(m.Groups[1].Value);
                }
            }
            foreach (var other in seen.Where(o => o != folder && types.ContainsKey(o)).Order(StringComparer.Ordinal))
            {
                found.Add(new Reference(folder, other, path));
            }
        }
        return found;
    }

    /// <summary>
    /// The source with comments and the texts of string and character literals blanked out; the
    /// holes of interpolated strings stay, as they are code.
    /// </summary>
    public static string Code(string source)
    {
        var output = new StringBuilder(source.Length);
        var i = 0;
        CodeUntil(source, ref i, output, closing: null);
        return output.ToString();
    }

    // Copies code up to an unmatched closing brace (the end of an interpolation hole) or the end.
    private static void CodeUntil(string s, ref int i, StringBuilder output, char? closing)
    {
        var depth = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '/' && At(s, i + 1) == '/')
            {
                while (i < s.Length && s[i] != '\n')
                {
                    i++;
                }
            }
            else if (c == '/' && At(s, i + 1) == '*')
            {
                var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
                output.Append(' ');
            }
            else if (c == '\'')
            {
                i++;
                while (i < s.Length && s[i] != '\'' && s[i] != '\n')
                {
                    i += s[i] == '\\' ? 2 : 1;
                }
                i++;
                output.Append("' '");
            }
            else if (c is '"' or '$' or '@' && StringStart(s, i) is { } start)
            {
                i = start.textAt;
                Literal(s, ref i, output, start.quotes, start.verbatim, start.holes);
            }
            else
            {
                if (c == '{')
                {
                    depth++;
                }
                else if (c == '}' && depth-- == 0 && closing == '}')
                {
                    i++;
                    return;
                }
                output.Append(c);
                i++;
            }
        }
    }

    // Where a literal opens here: its quote count (3 or more for a raw literal), whether it is
    // verbatim, how many braces open a hole (0 when it is not interpolated), and where its text begins.
    private static (int quotes, bool verbatim, int holes, int textAt)? StringStart(string s, int i)
    {
        var dollars = 0;
        var verbatim = false;
        var j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
        {
            if (s[j] == '$')
            {
                dollars++;
            }
            else
            {
                verbatim = true;
            }
            j++;
        }
        if (At(s, j) != '"' || (j > i && i > 0 && (char.IsLetterOrDigit(s[i - 1]) || s[i - 1] == '_')))
        {
            return null;
        }
        var quotes = 0;
        while (At(s, j + quotes) == '"')
        {
            quotes++;
        }
        // "" is an empty literal, not the opening of a raw one; a verbatim literal is never raw
        // (its text may begin with a doubled quote).
        if (quotes == 2 || verbatim)
        {
            quotes = 1;
        }
        return (quotes, verbatim, dollars == 0 ? 0 : Math.Max(1, dollars), j + quotes);
    }

    private static void Literal(string s, ref int i, StringBuilder output, int quotes, bool verbatim, int holes)
    {
        output.Append("\"\"");
        while (i < s.Length)
        {
            if (s[i] == '\\' && quotes == 1 && !verbatim)
            {
                i += 2;
            }
            else if (s[i] == '"')
            {
                if (quotes == 1 && verbatim && At(s, i + 1) == '"')
                {
                    i += 2;
                    continue;
                }
                var run = 0;
                while (At(s, i + run) == '"')
                {
                    run++;
                }
                if (run >= quotes)
                {
                    i += quotes;
                    return;
                }
                i += run;
            }
            else if (holes > 0 && s[i] == '{')
            {
                var run = 0;
                while (At(s, i + run) == '{')
                {
                    run++;
                }
                // A single-dollar literal doubles braces to write one; a raw one opens a hole with
                // as many braces as it has dollars.
                if (quotes == 1 ? run % 2 == 0 : run < holes)
                {
                    i += run;
                    continue;
                }
                i += run;
                output.Append(' ');
                CodeUntil(s, ref i, output, closing: '}');
                output.Append(' ');
            }
            else
            {
                i++;
            }
        }
    }

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    [GeneratedRegex(@"\b(?:record(?:\s+(?:struct|class))?|class|struct|interface|enum)\s+(\w+)|\bdelegate\s+[\w<>?,\[\]. ]+?\s+(\w+)\s*[<(]")]
    private static partial Regex TypeDeclaration();
}
