/*
 * Gathers the strings in the shipped config files, adds one deliberately awkward line, and
 * measures each with both FontMetrics and FontTableMeasurer. Both load the same pair of faces for
 * a choice, and their advances are compared char by char in regular and bold. Differences are
 * collected and reported together at the end.
 */
using System.Text.Json;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Rendering;

/// <summary>
/// The managed measurer headless runs use against the window's own shaper: every text the game
/// ships, in every face, measures the same char by char.
/// </summary>
public class FontTableMeasurerTests
{
    private static readonly TextResources Shipped = TextResources.Shipped();

    /// <summary>
    /// Each number is an index into FontMetrics.Faces; a face added there is not measured here
    /// until its index is added too.
    /// </summary>
    public static TheoryData<int> Choices => new() { 0, 1 };

    // Kerned pairs, the ligatures, quotes and dashes, accented letters, a glyph no face has, the invisible ones.
    private const string Awkward = "AVATAR To Wa Yo LT “fine” office flat ffi — … éñÅ·Łöïë 1/2 \U0001F600 soft\u00ADhyphen zero\u200Bwidth lone\uD800half";

    private static IEnumerable<string> ShippedTexts()
    {
        var config = Path.Combine(Shipped.Root, "config");
        foreach (var file in Directory.EnumerateFiles(config, "*.json", SearchOption.AllDirectories))
        {
            // The iterator pauses inside this using, so the document stays open while its strings
            // are being handed out.
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var s in Strings(doc.RootElement))
            {
                yield return s;
            }
        }
        yield return Awkward;
    }

    /// <summary>
    /// Walks the JSON depth first and keeps values, not property names: {"a": ["x", {"b": "y"}],
    /// "n": 3} gives x and y.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value)),
        _ => [],
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void EveryShippedTextMeasuresAsTheWindowSetsIt(int choice)
    {
        using var window = FontMetrics.Load(Shipped, choice);
        var (regular, bold) = FontMetrics.Faces[choice];
        var managed = FontTableMeasurer.Load(Shipped, regular, bold);
        var texts = ShippedTexts().Distinct().ToList();
        // Without this, a config folder with hardly any texts would let the comparison pass on
        // almost nothing.
        Assert.True(texts.Count > 100, $"only {texts.Count} texts");
        var faults = new List<string>();
        foreach (var isBold in (bool[])[false, true])
        {
            Assert.Equal(window.LineHeight(28, isBold), managed.LineHeight(28, isBold), 4);
            foreach (var text in texts)
            {
                var expected = new float[text.Length];
                var actual = new float[text.Length];
                window.Advances(text, 100, isBold, expected);
                managed.Advances(text, 100, isBold, actual);
                for (var i = 0; i < text.Length; i++)
                {
                    // At size 100 this tolerance is a hundred-thousandth of the font size.
                    if (MathF.Abs(expected[i] - actual[i]) > 1e-3f)
                    {
                        faults.Add($"{(isBold ? "bold" : "regular")} '{text}' at {i} ('{text[i]}'): window {expected[i]}, managed {actual[i]}");
                        // One entry per text and weight is enough, so the first differing char
                        // ends the scan.
                        break;
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} texts differ:\n{string.Join("\n", faults.Take(20))}");
    }
}
