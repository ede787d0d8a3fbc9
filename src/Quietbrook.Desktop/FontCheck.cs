using System.Globalization;
using System.Text.Json;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Game.Content;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop;

/// <summary>
/// The fonts' part of check-content: each shipped font file is whole (read in managed code, as the
/// game reads it before drawing), and every character the translation texts use has a glyph in each.
/// </summary>
internal static class FontCheck
{
    private static readonly string[] Files = [.. FontMetrics.Faces.SelectMany(f => new[] { f.regular, f.bold })];

    /// <summary>One line per fault, each naming its file; none when the fonts serve every text.</summary>
    public static List<string> Run(string resourcesRoot)
    {
        var faults = new List<string>();
        var used = UsedCharacters(resourcesRoot, faults);
        foreach (var file in Files)
        {
            var path = Path.Combine(resourcesRoot, file);
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                faults.Add($"{file}: cannot be read ({e.Message.TrimEnd('.')})");
                continue;
            }
            var font = FontFile.Read(data, out var problem);
            if (font == null)
            {
                faults.Add($"{file}: damaged: {problem}");
                continue;
            }
            foreach (var (codepoint, key) in used)
            {
                if (!font.Has(codepoint))
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{file}: no glyph for '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}), used in {key}"));
                }
            }
        }
        return faults;
    }

    /// <summary>The summary line when the fonts have faults of their own.</summary>
    public static string Summary(ContentReport report, int fontFaults)
    {
        var faults = report.faults.Count() + fontFaults;
        var warnings = report.warnings.Count();
        return string.Create(CultureInfo.InvariantCulture,
            $"content check failed: {faults} {(faults == 1 ? "fault" : "faults")}{(warnings == 0 ? "" : $", {warnings} {(warnings == 1 ? "warning" : "warnings")}")}");
    }

    // Every character the texts draw, with the first text key that uses it; line breaks are not drawn.
    private static SortedDictionary<int, string> UsedCharacters(string root, List<string> faults)
    {
        var used = new SortedDictionary<int, string>();
        var folder = Path.Combine(root, "config", "Localization");
        if (!Directory.Exists(folder))
        {
            return used;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }
                foreach (var entry in doc.RootElement.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                    {
                        continue;
                    }
                    var text = entry.Value.GetString()!;
                    for (var i = 0; i < text.Length; i++)
                    {
                        var c = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i];
                        if (c >= ' ' && !used.ContainsKey(c))
                        {
                            used[c] = entry.Name;
                        }
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                // The content check names a table it cannot read; here it only has no characters to give.
                continue;
            }
        }
        return used;
    }
}
