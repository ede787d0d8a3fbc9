using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>The coverage and class tables the kerning and ligature readers share, read from fixed bytes.</summary>
public class FontBytesTests
{
    [Theory]
    // Format 1: glyphs 3, 7, 9 listed in turn.
    [InlineData(new byte[] { 0, 1, 0, 3, 0, 3, 0, 7, 0, 9 }, new[] { 3, 7, 9 }, new[] { 0, 1, 2 })]
    // Format 2: glyphs 10..12 from index 0, then 20..21 from index 3.
    [InlineData(new byte[] { 0, 2, 0, 2, 0, 10, 0, 12, 0, 0, 0, 20, 0, 21, 0, 3 }, new[] { 10, 11, 12, 20, 21 }, new[] { 0, 1, 2, 3, 4 })]
    // Cut short: the glyphs it still holds, and none past its end.
    [InlineData(new byte[] { 0, 1, 0, 3, 0, 3 }, new[] { 3 }, new[] { 0 })]
    [InlineData(new byte[] { 0, 2, 0, 2, 0, 10, 0, 11, 0, 0, 0, 20, 0, 21 }, new[] { 10, 11 }, new[] { 0, 1 })]
    // A format no font uses: nothing covered.
    [InlineData(new byte[] { 0, 3, 0, 1, 0, 5 }, new int[0], new int[0])]
    public void CoverageGivesEachListedGlyphItsIndex(byte[] table, int[] glyphs, int[] indices)
    {
        var map = FontBytes.Coverage(table, 0);

        Assert.Equal(glyphs.Zip(indices).ToDictionary(p => p.First, p => p.Second), map);
    }

    [Theory]
    // Format 1: classes 2, 0, 1 for glyphs 5, 6, 7.
    [InlineData(new byte[] { 0, 1, 0, 5, 0, 3, 0, 2, 0, 0, 0, 1 }, new[] { 5, 6, 7 }, new[] { 2, 0, 1 })]
    // Format 2: glyphs 4..5 in class 3, glyph 9 in class 1, glyph 12 in class 2.
    [InlineData(new byte[] { 0, 2, 0, 3, 0, 4, 0, 5, 0, 3, 0, 9, 0, 9, 0, 1, 0, 12, 0, 12, 0, 2 }, new[] { 4, 5, 9, 12 }, new[] { 3, 3, 1, 2 })]
    // Cut short, as coverage is.
    [InlineData(new byte[] { 0, 1, 0, 5, 0, 3, 0, 2 }, new[] { 5 }, new[] { 2 })]
    [InlineData(new byte[] { 0, 2, 0, 3, 0, 4, 0, 5, 0, 3, 0, 9, 0, 9, 0, 1, 0, 12, 0, 12 }, new[] { 4, 5, 9 }, new[] { 3, 3, 1 })]
    public void ClassesGiveEachNamedGlyphItsClass(byte[] table, int[] glyphs, int[] classes)
    {
        var map = FontBytes.Classes(table, 0);

        Assert.Equal(glyphs.Zip(classes).ToDictionary(p => p.First, p => p.Second), map);
    }

    [Fact]
    public void AReadPastTheTableIsZero()
    {
        byte[] table = [0x12, 0x34, 0x56];

        Assert.Equal(0x1234, FontBytes.U16(table, 0));
        Assert.Equal(0, FontBytes.U16(table, 2));
        Assert.Equal(0, FontBytes.U16(table, -1));
        Assert.Equal(0u, FontBytes.U32(table, 0));
    }
}
