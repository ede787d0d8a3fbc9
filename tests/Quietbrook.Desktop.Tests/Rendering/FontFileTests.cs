using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Rendering;

/// <summary>The managed reading of a font file that comes before any native code sees it.</summary>
public class FontFileTests
{
    private static string Fonts => Path.Combine(AppContext.BaseDirectory, "Resources", "fonts");

    private static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(Fonts, file));

    [Theory]
    [InlineData("OpenSans-Regular.ttf")]
    [InlineData("OpenSans-Semibold.ttf")]
    public void The_shipped_fonts_are_whole_and_map_the_characters_the_texts_use(string file)
    {
        var font = FontFile.Read(Shipped(file), out var problem);

        Assert.Null(problem);
        Assert.NotNull(font);
        foreach (var c in "aZ09?!é’“”—…€")
        {
            Assert.True(font.Has(c), $"no glyph for {c}");
        }
        Assert.False(font.Has(0x4E00));
        Assert.False(font.Has(0x1F600));
    }

    [Theory]
    // Cut at a share of the file: the directory, the first tables, the middle, the very end.
    [InlineData(0.0)]
    [InlineData(0.00003)]
    [InlineData(0.001)]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.99999)]
    public void A_truncated_font_is_refused(double share)
    {
        var whole = Shipped("OpenSans-Regular.ttf");
        var cut = whole.AsSpan(0, Math.Min(whole.Length - 1, (int)(whole.Length * share))).ToArray();

        Assert.Null(FontFile.Read(cut, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void A_single_flipped_bit_anywhere_is_refused()
    {
        var whole = Shipped("OpenSans-Semibold.ttf");
        // 400 places spread over the whole file with a fixed stride, each bit of a byte in turn.
        for (var n = 0; n < 400; n++)
        {
            var at = (int)((long)n * 7919 % whole.Length);
            var damaged = (byte[])whole.Clone();
            damaged[at] ^= (byte)(1 << (n % 8));

            Assert.True(FontFile.Read(damaged, out _) == null, $"a flip at byte {at} went unseen");
        }
    }

    [Theory]
    // The directory's search fields, and the header's whole-file adjustment (head + 8): no table's
    // own checksum covers them, only the file's.
    [InlineData(-1, 6)]
    [InlineData(-1, 11)]
    [InlineData(8, 0)]
    [InlineData(8, 3)]
    public void A_flip_no_table_checksum_covers_is_refused_by_the_file_s_own(int inHead, int at)
    {
        var damaged = Shipped("OpenSans-Regular.ttf");
        if (inHead >= 0)
        {
            at += HeadOffset(damaged) + inHead;
        }
        damaged[at] ^= 0x10;

        Assert.Null(FontFile.Read(damaged, out var problem));
        Assert.Equal("it does not match its own checksum (the file was altered)", problem);
    }

    private static int HeadOffset(byte[] font)
    {
        int tables = (font[4] << 8) | font[5];
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == "head")
            {
                return (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }
        throw new InvalidDataException("no head table");
    }

    [Fact]
    public void A_glyph_past_the_last_metric_takes_the_last_advance()
    {
        // Open Sans gives 931 of its 938 glyphs a metric of their own; the last 7 share the 931st's advance.
        var font = FontFile.Read(Shipped("OpenSans-Regular.ttf"), out _)!;

        Assert.Equal(938, font.GlyphCount);
        Assert.Equal(font.AdvanceOf(930), font.AdvanceOf(937));
        Assert.Equal(font.AdvanceOf(930), font.AdvanceOf(931));
    }

    [Fact]
    public void Bytes_that_are_no_font_are_refused_with_a_reason()
    {
        Assert.Null(FontFile.Read("not a font at all, just text"u8.ToArray(), out var problem));
        Assert.Equal("not a TrueType font", problem);
    }
}
