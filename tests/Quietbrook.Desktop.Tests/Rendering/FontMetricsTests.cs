/*
 * Checks loaded font metrics, the set of characters to be drawn, and the refusal of bytes that are
 * no font. One FontMetrics, loaded from the shipped files, serves the tests here, and its regular
 * face also decides which characters a GlyphSet may take.
 */
using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Tests.Rendering;

public class FontMetricsTests
{
    private static readonly FontMetrics Fonts = FontMetrics.Load(TextResources.Shipped());

    [Fact]
    public void TheShippedFontCoversAccentedLatin()
    {
        foreach (var c in "AaZz09 éèêëçñåøßÆœŁłŒŠžőű€—…“”’")
        {
            Assert.True(Fonts.Regular.Has(c), $"regular lacks U+{(int)c:X4}");
            Assert.True(Fonts.Bold.Has(c), $"bold lacks U+{(int)c:X4}");
        }
        Assert.False(Fonts.Regular.Has(0x1F600));
    }

    [Fact]
    public void AdvancesScaleWithTheSizeAndBoldIsWider()
    {
        var a10 = Fonts.Advance('m', 10, false);
        Assert.True(a10 > 3f && a10 < 12f, $"advance {a10}");
        // Advances are linear in the size: three times the size gives three times the width, to
        // four decimals.
        Assert.Equal(a10 * 3f, Fonts.Advance('m', 30, false), 4);
        Assert.True(Fonts.Advance('m', 30, true) > Fonts.Advance('m', 30, false));
        Assert.True(Fonts.Advance('i', 30, false) < Fonts.Advance('m', 30, false));
        Assert.InRange(Fonts.LineHeight(30, false), 30f, 40f);
    }

    [Fact]
    public void TheGlyphSetHoldsAsciiAndResourceTextsAndGrowsOnlyWithWhatTheFontHas()
    {
        using var dir = new TestFolder();
        Directory.CreateDirectory(Path.Combine(dir, "config"));
        File.WriteAllText(Path.Combine(dir, "config", "lines.json"), "{\"1_1\": \"Ŀ and ǅ\"}");
        var set = new GlyphSet(c => Fonts.Regular.Has(c));

        set.AddResourceTexts(new TextResources(dir));

        var all = set.ToArray();
        // Neither 'A' nor U+2019 occurs in lines.json, so they come from the set itself; only 'Ŀ'
        // shows that the file was read.
        Assert.Contains('A', all);
        Assert.Contains('Ŀ', all);
        Assert.Contains(0x2019, all);
        // An accented letter no text has is not rasterised at every size in advance.
        Assert.DoesNotContain('é', all);
        // Version counts real growth: a character the font lacks and one already held return false
        // and leave it alone, while 'é' raises it by one.
        var v = set.Version;
        Assert.False(set.Add(0x1F600));
        Assert.False(set.Add('A'));
        Assert.Equal(v, set.Version);
        Assert.True(set.Add('é'));
        Assert.Equal(v + 1, set.Version);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void AFileThatIsNotAFontIsRefusedClearly(byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => new FontFace("broken.ttf", data));
        Assert.Contains("broken.ttf", e.Message);
    }
}
