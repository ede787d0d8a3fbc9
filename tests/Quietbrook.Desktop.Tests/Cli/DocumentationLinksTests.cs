/*
 * Checks the repository's Markdown pages as files on disk, without rendering them. Pages feeds
 * each page to Every_relative_link_resolves, which strips code, finds the links, and resolves
 * every target against the page's own folder; Split separates the file from the anchor, and
 * Anchors rebuilds the heading anchors of the page linked to. Web and mail addresses are skipped,
 * so no network is needed. A separate test holds the README to a length limit and a few required
 * lines.
 */
using System.Text.RegularExpressions;

namespace Quietbrook.Desktop.Tests.Cli;

/// <summary>Every link between the README, the contributing guide and the pages of docs/ leads somewhere.</summary>
public partial class DocumentationLinksTests
{
    // [text](target) and ![alt](target), not inside code spans: a target ends at the closing bracket.
    [GeneratedRegex(@"!?\[[^\]]*\]\(([^)\s]+)\)")]
    private static partial Regex Link();

    [GeneratedRegex(@"`[^`]*`")]
    private static partial Regex CodeSpan();

    public static TheoryData<string> Pages()
    {
        var root = TestFolder.RepositoryRoot();
        var data = new TheoryData<string> { "README.md", "CONTRIBUTING.md" };
        // Only pages directly in docs are listed, not those in subfolders. Ordinal order and
        // forward slashes keep the test names alike on every system.
        foreach (var page in Directory.GetFiles(Path.Combine(root, "docs"), "*.md").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(root, page).Replace('\\', '/'));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_relative_link_resolves(string page)
    {
        var root = TestFolder.RepositoryRoot();
        var path = Path.Combine(root, page);
        var broken = new List<string>();
        var inBlock = false;
        foreach (var line in File.ReadLines(path))
        {
            // A fence counts only at the start of a line. The opening fence line is skipped with
            // its block, since the flag is already set when it is tested below.
            if (line.StartsWith("```", StringComparison.Ordinal))
            {
                inBlock = !inBlock;
            }
            if (inBlock || line.StartsWith("    ", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (Match m in Link().Matches(CodeSpan().Replace(line, "")))
            {
                var target = m.Groups[1].Value;
                if (target.Contains("://", StringComparison.Ordinal) || target.StartsWith("mailto:", StringComparison.Ordinal))
                {
                    continue;
                }
                var (file, anchor) = Split(target);
                // A target such as "#setup" has an empty file part and means the page itself;
                // other targets are relative to the page's folder, not to the repository root.
                var resolved = file.Length == 0 ? path : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, file));
                if (!File.Exists(resolved) && !Directory.Exists(resolved))
                {
                    broken.Add($"{target} (no file)");
                }
                else if (anchor != null && !Anchors(resolved).Contains(anchor))
                {
                    broken.Add($"{target} (no heading #{anchor})");
                }
            }
        }
        // Broken links are gathered first, so one failure names them all.
        Assert.True(broken.Count == 0, $"{page}: {string.Join(", ", broken)}");
    }

    [Fact]
    public void The_readme_stays_a_landing_page()
    {
        var lines = File.ReadAllLines(Path.Combine(TestFolder.RepositoryRoot(), "README.md"));

        Assert.InRange(lines.Length, 1, 110);
        Assert.Contains(lines, l => l.Contains("dotnet run --project src/Quietbrook.Desktop", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Trim() == "dotnet test Quietbrook.slnx");
        Assert.Contains(lines, l => l.Contains("](LICENSE)", StringComparison.Ordinal));
    }

    private static (string file, string? anchor) Split(string target)
    {
        // "save.md#keys" gives ("save.md", "keys"), "#keys" gives ("", "keys"), and "save.md"
        // gives a null anchor, which skips the heading check.
        var hash = target.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? (target, null) : (target[..hash], target[(hash + 1)..]);
    }

    // The anchors a Markdown renderer gives a page's headings: lower case, spaces to dashes, other
    // punctuation dropped.
    private static HashSet<string> Anchors(string file)
    {
        var anchors = new HashSet<string>(StringComparer.Ordinal);
        // Anything but a Markdown page yields no anchors, so a link with an anchor into such a
        // file or a folder is reported as broken.
        if (!file.EndsWith(".md", StringComparison.Ordinal))
        {
            return anchors;
        }
        foreach (var line in File.ReadLines(file))
        {
            if (!line.StartsWith('#'))
            {
                continue;
            }
            var text = line.TrimStart('#').Trim().ToLowerInvariant();
            // "## Save & load" becomes "save--load": the "&" is dropped, but the spaces on both
            // sides of it each turn into a dash.
            anchors.Add(string.Concat(text.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_')).Replace(' ', '-'));
        }
        return anchors;
    }
}
