/*
 * Checks text shaping from the font up to laid-out text: kerning, ligatures, characters outside
 * the basic plane, reuse of shaped runs and line wrapping. Shaped and OneByOne measure the same
 * string with and without regard to neighbouring letters, and Laid sends a string through the real
 * UI layout. The wrapping test then adds up glyph advances itself and compares them with the
 * widths the layout reports.
 */
using System.Numerics;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests.Rendering;

public class TextShapingTests
{
    private static readonly FontMetrics Fonts = FontMetrics.Load(TextResources.Shipped());

    /// <summary>
    /// Total width at size 100, with one advance for each UTF-16 char; dividing by 100 gives the
    /// width per unit of font size.
    /// </summary>
    private static float Shaped(string s, bool bold)
    {
        var advances = new float[s.Length];
        Fonts.Advances(s, 100, bold, advances);
        return advances.Sum();
    }

    /// <summary>
    /// Each char is measured alone, so no kerning or ligature can enter the sum.
    /// </summary>
    private static float OneByOne(string s, bool bold) => s.Sum(c => Fonts.Advance(c, 100, bold));

    [Theory]
    [InlineData("AV", false)]
    [InlineData("AV", true)]
    [InlineData("To", false)]
    [InlineData("To", true)]
    [InlineData("Wa", false)]
    [InlineData("Yo", false)]
    [InlineData("LT", true)]
    public void KerningPairsSitCloserThanTheirLettersAlone(string pair, bool bold)
    {
        var shaped = Shaped(pair, bold);
        var alone = OneByOne(pair, bold);
        // At size 100 the margin of 1 is one percent of the font size, well beyond rounding noise.
        Assert.True(shaped < alone - 1f, $"'{pair}': shaped {shaped}, letters alone {alone}");
    }

    [Theory]
    [InlineData("oo")]
    [InlineData("nm")]
    [InlineData("HH")]
    public void PairsWithoutKerningKeepTheirAdvances(string pair)
    {
        Assert.Equal(OneByOne(pair, false), Shaped(pair, false), 3);
    }

    [Fact]
    public void ALigatureIsOneGlyphTheAtlasCanHoldAndItsTailTakesNoRoom()
    {
        var run = Fonts.regular.Shape("fine");
        // Four chars become three glyphs: the fi ligature, n and e.
        Assert.Equal(3, run.count);
        Assert.Equal(0xFB01, Fonts.regular.CodepointOf(run.glyphs[0], 'f'));
        // A buffer used before, as a text's is when it is laid out again.
        var advances = new float[] { 9f, 9f, 9f, 9f };
        Fonts.Advances("fine", 20, false, advances);
        // The buffer started full of nines, so a zero shows that the ligature's second char is
        // written and not skipped. Left at 9, it would widen the text.
        Assert.Equal(0f, advances[1]);
        Assert.True(advances[0] > 0f);
        Assert.Contains(0xFB01, new GlyphSet(c => Fonts.regular.Has(c)).ToArray());
    }

    [Fact]
    public void ACodepointBeyondTheBasicPlaneIsOneCluster()
    {
        // Three entries for two characters: the emoji is a surrogate pair, whose first half
        // carries the whole advance and whose second half gets zero.
        var advances = new float[3];
        Fonts.Advances("a\U0001F600", 20, false, advances);
        Assert.True(advances[1] > 0f);
        Assert.Equal(0f, advances[2]);
    }

    [Fact]
    public void AStringIsShapedOnceWhateverItsSizeAndShapedAgainOnlyWhenItChanges()
    {
        var face = Fonts.regular;
        var text = new string("Take your time, AVA.".ToCharArray());
        var advances = new float[text.Length];
        Fonts.Advances(text, 20, false, advances);
        // Read after the first layout and compared relatively, because the face is shared and
        // other tests shape strings with it too.
        var shaped = face.shapedCount;

        Fonts.Advances(text, 20, false, advances);
        // A new size needs no new shaping, since a run's advances are per unit of font size and
        // are multiplied by the size afterwards.
        Fonts.Advances(text, 31, false, advances);
        var run = face.Shape(text);

        Assert.Equal(shaped, face.shapedCount);
        Assert.Same(run, face.Shape(text));
        face.Shape(text + "!");
        Assert.Equal(shaped + 1, face.shapedCount);
    }

    // The lines a text wraps into, and the width of each, against what the painter draws for it:
    // the glyphs of the line's chars, their pens added up.
    [Theory]
    [InlineData("To AVAVA WAVY Tavern, To Yoyo. Take your time, we can go slowly from here.", 260f, false)]
    [InlineData("To AVAVA WAVY Tavern, To Yoyo. Take your time, we can go slowly from here.", 190f, true)]
    [InlineData("LTAVAVAVAVAVAVAVAVAVAVAVAVAVAVAV", 150f, false)]
    [InlineData("Difficult office\nfluffy waffles, fine.", 120f, false)]
    public void WrappingMeasuresTheWidthThePainterDraws(string s, float width, bool bold)
    {
        var text = Laid(s, width, bold);
        // The whole text is shaped once, and each line is then measured as a range of that run's
        // glyphs.
        var run = Fonts.Face(bold).Shape(text.text);
        var from = 0;
        Assert.True(text.lineCount > 1);
        for (var i = 0; i < text.lineCount; i++)
        {
            var line = text.GetLine(i);
            // Trailing spaces at a break count neither for the line's width nor for whether it
            // fits.
            var visible = s.Substring(line.start, line.length).TrimEnd().Length;
            var (first, end) = run.GlyphRange(line.start, line.start + visible, from);
            var drawn = 0f;
            for (var g = first; g < end; g++)
            {
                drawn += run.advances[g] * text.fontSize;
            }
            // The next line's search for glyphs starts where this one ended, so lines have to be
            // visited in order.
            from = end;
            Assert.Equal(drawn, line.width, 2);
            Assert.True(drawn <= width + 0.02f, $"line {i} is {drawn} wide in {width}");
            // A line ended by a newline may be short for that reason alone, so only breaks made by
            // wrapping are tested for being necessary.
            if (i + 1 < text.lineCount && s[line.start + line.length] != '\n')
            {
                // The next line's first word would not have fitted.
                var next = text.GetLine(i + 1);
                var word = s.Substring(next.start, next.length).TrimEnd().Split(' ')[0];
                var joined = s.Substring(line.start, visible) + " " + word;
                // Shaped measures at size 100, so the result is scaled to the text's 24: a joined
                // width of 1100 becomes 264, too wide for 260.
                Assert.True(Shaped(joined, bold) / 100f * text.fontSize > width, $"'{joined}' would have fitted in {width}");
            }
        }
    }

    /// <summary>
    /// Builds a scene with a single text of the given width and steps the host once, so the
    /// returned text has its lines laid out.
    /// </summary>
    private static Text Laid(string s, float width, bool bold)
    {
        var runtime = new Runtime { rethrowErrors = true };
        var ui = UiSystem.Install(runtime);
        // Layout must measure with the same fonts the test adds up, or the two widths could not be
        // compared.
        ui.measurer = Fonts;
        // Assigned by the scene's callback below, which has to have run before the method returns.
        Text text = null!;
        runtime.scenes.Register("T", scene =>
        {
            var o = new SceneObject("Text", scene, rect: true);
            o.rectTransform.sizeDelta = new Vector2(width, 400f);
            text = o.AddComponent<Text>();
            text.fontSize = 24;
            text.bold = bold;
            text.text = s;
        });
        runtime.scenes.LoadSceneAsync("T");
        new HeadlessHost(runtime).Step();
        return text;
    }
}
