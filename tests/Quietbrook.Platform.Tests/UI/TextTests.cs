/*
 * Tests how Text breaks, measures and aligns its lines, first with the headless measurer's even
 * letters and then with a measurer whose widths depend on neighbouring letters. Make and Lines are
 * the shared helpers: one builds a lone text in a scene, the other turns its line ranges back into
 * strings. Properties are changed and read with no frame between, so the layout must be up to date
 * whenever it is read.
 */
using System.Numerics;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

// The headless measurer makes a size-20 text 10 units a letter and 25 a line.
public class TextTests
{
    private static Text Make(string s, float width, bool wrap = true)
    {
        Text t = null!;
        _ = new UiFixture(c =>
        {
            t = UiFixture.Box("T", c, 0, 0, width, 100).AddComponent<Text>();
            t.FontSize = 20;
            t.Wrap = wrap;
            t.Value = s;
        });
        return t;
    }

    private static string[] Lines(Text t)
    {
        var result = new string[t.LineCount];
        for (var i = 0; i < result.Length; i++)
        {
            var l = t.GetLine(i);
            // A line is a range into Value and can take in the spaces at its end, so they are
            // trimmed before comparing.
            result[i] = t.Value.Substring(l.Start, l.Length).TrimEnd();
        }
        return result;
    }

    /// <summary>
    /// "one two" takes 70 and fits in 100, while the whole text takes 130 and needs exactly that,
    /// so a line may fill the width. A word wider than the rectangle is cut, here every 5 letters.
    /// Spaces at a break neither start the next line nor make one of their own, and an empty text
    /// still has one line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("one two three", 130f, new[] { "one two three" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("one      two", 40f, new[] { "one", "two" })]
    [InlineData("", 100f, new[] { "" })]
    public void WordsWrapAtTheRectangleWidth(string s, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Make(s, width)));
    }

    [Fact]
    public void WithoutWrappingOnlyLineBreaksSplit()
    {
        var t = Make("one two three\nfour", 30f, wrap: false);

        Assert.Equal(["one two three", "four"], Lines(t));
        // The longest line has 13 letters, and its width is reported in full although the
        // rectangle is 30 wide.
        Assert.Equal(130f, t.PreferredWidth);
    }

    [Fact]
    public void LineWidthsLeaveOutTrailingSpacesAndSizesFollowTheText()
    {
        var t = Make("one two three", 100f);

        // The space before the break is not counted: 7 letters, 70. The preferred width is that of
        // the text unwrapped, 130, while the preferred height follows the wrapping, 2 × 25.
        Assert.Equal(70f, t.GetLine(0).Width);
        Assert.Equal(130f, t.PreferredWidth);
        Assert.Equal(50f, t.PreferredHeight);

        t.RectTransform.SizeDelta = new Vector2(200f, 100f);
        Assert.Equal(25f, t.PreferredHeight);

        t.Value = "a\nb\nc";
        Assert.Equal(75f, t.PreferredHeight);
        // Doubling the size doubles the line height to 50, so three lines take 150.
        t.FontSize = 40;
        Assert.Equal(150f, t.PreferredHeight);
    }

    /// <summary>
    /// The line is 70 by 25 in a rectangle reaching from -100 to 100 and from -50 to 50. Centred,
    /// its left is -35 and its top 12.5; at the lower right they are 100 - 70 = 30 and -50 + 25 =
    /// -25.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -35f, 12.5f)]
    [InlineData(TextAnchor.LowerRight, 30f, -25f)]
    public void AlignmentPlacesTheLines(TextAnchor anchor, float x, float top)
    {
        var t = Make("abcdefg", 200f);
        t.Alignment = anchor;

        Assert.Equal(new Vector2(x, top), t.LineTopLeft(0));
    }

    // 10 units a letter on its own, but an A before a V tucks in by 6, and "fi" is set as one glyph.
    private sealed class TuckingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Blind to neighbours, unlike Advances. Adding these up would give "AV" 20 instead of the
        /// expected 14, so the tests catch a layout that measures letter by letter.
        /// </summary>
        public float Advance(int codepoint, int fontSize, bool bold) => 10f;

        public float LineHeight(int fontSize, bool bold) => 25f;

        public void Advances(string text, int fontSize, bool bold, Span<float> advances)
        {
            for (var i = 0; i < text.Length; i++)
            {
                // The A before a V carries the whole tuck, 10 - 6 = 4. For "fi" the f holds the
                // glyph's full width and the i gets 0.
                advances[i] = i > 0 && text[i - 1] == 'f' && text[i] == 'i' ? 0f
                    : text[i] == 'A' && i + 1 < text.Length && text[i + 1] == 'V' ? 4f : 10f;
            }
        }
    }

    /// <summary>
    /// "AVAV" is 4 + 10 + 4 + 10 = 28, and two of them with a space make 66, which fits in 70
    /// though nine even letters would need 90. "fifi" is 20, so two fit in 55 as 50 and the third
    /// wraps.
    /// </summary>
    [Theory]
    [InlineData("AVAV AVAV", 70f, new[] { "AVAV AVAV" }, new[] { 66f })]
    [InlineData("AVAV AVAV", 60f, new[] { "AVAV", "AVAV" }, new[] { 28f, 28f })]
    [InlineData("fifi fifi fifi", 55f, new[] { "fifi fifi", "fifi" }, new[] { 50f, 20f })]
    [InlineData("AV\nVA", 100f, new[] { "AV", "VA" }, new[] { 14f, 20f })]
    public void LinesAreMeasuredAsTheWholeTextIsSet(string s, float width, string[] expected, float[] widths)
    {
        Text t = null!;
        var fixture = new UiFixture(c =>
        {
            t = UiFixture.Box("T", c, 0, 0, width, 100).AddComponent<Text>();
            t.FontSize = 20;
            t.Value = s;
        });
        // Replaced after the scene has been built and stepped, so the lines must come from the new
        // measurer and not from an earlier layout.
        fixture.ui.Measurer = new TuckingMeasurer();

        Assert.Equal(expected, Lines(t));
        for (var i = 0; i < widths.Length; i++)
        {
            Assert.Equal(widths[i], t.GetLine(i).Width, 3);
        }
    }

    [Fact]
    public void LineBreaksTakeNoRoomWhateverTheMeasurerGivesThem()
    {
        Text t = null!;
        var fixture = new UiFixture(c =>
        {
            t = UiFixture.Box("T", c, 0, 0, 100, 100).AddComponent<Text>();
            t.FontSize = 20;
            t.Value = "AV\r\nVA";
        });
        fixture.ui.Measurer = new TuckingMeasurer();

        Assert.Equal(new[] { "AV", "VA" }, Lines(t));
        // The measurer gives \r and \n 10 each. If they counted, the first line would be 14 + 20 =
        // 34; without them the widest is "VA" at 20.
        Assert.Equal(20f, t.PreferredWidth, 3);
    }
}
