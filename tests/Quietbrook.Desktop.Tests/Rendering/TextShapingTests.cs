/*
 * Checks that text is measured as shaped runs, with kerning and ligatures, and not as a sum of
 * single letters. The tests on pairs compare both sums; others look at the run itself, its reuse
 * and its char-by-char advances. The wrapping test lays out a real Text through a headless runtime
 * and recomputes each line's width from the glyphs. Fonts is shared, so the shaping count is
 * compared with an earlier reading, not with a fixed number.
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
    /// Width of the whole string at size 100, where one unit is a hundredth of the font size.
    /// </summary>
    private static float Shaped(string s, bool bold)
    {
        var advances = new float[s.Length];
        Fonts.Advances(s, 100, bold, advances);
        return advances.Sum();
    }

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
        var run = Fonts.Regular.Shape("fine");
        // Four chars give three glyphs: the fi ligature, n and e.
        Assert.Equal(3, run.Count);
        Assert.Equal(0xFB01, Fonts.Regular.CodepointOf(run.Glyphs[0], 'f'));
        // A buffer used before, as a text's is when it is laid out again.
        var advances = new float[] { 9f, 9f, 9f, 9f };
        Fonts.Advances("fine", 20, false, advances);
        // The second char of the ligature must be written as zero, not skipped, or the old 9 would
        // stay in the buffer.
        Assert.Equal(0f, advances[1]);
        Assert.True(advances[0] > 0f);
        Assert.Contains(0xFB01, new GlyphSet(c => Fonts.Regular.Has(c)).ToArray());
    }

    [Fact]
    public void ACodepointBeyondTheBasicPlaneIsOneCluster()
    {
        // The string is three UTF-16 chars: 'a' and a surrogate pair, whose first half carries the
        // whole advance.
        var advances = new float[3];
        Fonts.Advances("a\U0001F600", 20, false, advances);
        Assert.True(advances[1] > 0f);
        Assert.Equal(0f, advances[2]);
    }

    [Fact]
    public void AStringIsShapedOnceWhateverItsSizeAndShapedAgainOnlyWhenItChanges()
    {
        var face = Fonts.Regular;
        var text = new string("Take your time, AVA.".ToCharArray());
        var advances = new float[text.Length];
        Fonts.Advances(text, 20, false, advances);
        var shaped = face.ShapedCount;

        Fonts.Advances(text, 20, false, advances);
        Fonts.Advances(text, 31, false, advances);
        var run = face.Shape(text);

        Assert.Equal(shaped, face.ShapedCount);
        Assert.Same(run, face.Shape(text));
        // A different string has to be shaped, which shows that the counter does move.
        face.Shape(text + "!");
        Assert.Equal(shaped + 1, face.ShapedCount);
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
        var run = Fonts.Face(bold).Shape(text.Value);
        var from = 0;
        Assert.True(text.LineCount > 1);
        for (var i = 0; i < text.LineCount; i++)
        {
            var line = text.GetLine(i);
            // Spaces at the end of a line do not count towards its width: "To " is measured as two
            // chars.
            var visible = s.Substring(line.Start, line.Length).TrimEnd().Length;
            // The search starts at the glyph where the previous line's visible part ended, so
            // lines must be visited in order.
            var (first, end) = run.GlyphRange(line.Start, line.Start + visible, from);
            var drawn = 0f;
            for (var g = first; g < end; g++)
            {
                // A run's advances are per unit of font size, so one run serves every size.
                drawn += run.Advances[g] * text.FontSize;
            }
            from = end;
            Assert.Equal(drawn, line.Width, 2);
            Assert.True(drawn <= width + 0.02f, $"line {i} is {drawn} wide in {width}");
            // A line ended by a newline may be short, so only lines broken for width are tested
            // for having been filled.
            if (i + 1 < text.LineCount && s[line.Start + line.Length] != '\n')
            {
                // The next line's first word would not have fitted.
                var next = text.GetLine(i + 1);
                var word = s.Substring(next.Start, next.Length).TrimEnd().Split(' ')[0];
                var joined = s.Substring(line.Start, visible) + " " + word;
                // Shaped measures at size 100; dividing by 100 and multiplying by the font size
                // gives the width at the text's own size.
                Assert.True(Shaped(joined, bold) / 100f * text.FontSize > width, $"'{joined}' would have fitted in {width}");
            }
        }
    }

    /// <summary>
    /// Builds a one-text scene and steps the host once to have it laid out. The measurer is set
    /// before the scene loads, so the lines are broken with the same Fonts the test measures with.
    /// The text variable is assigned only when the scene's callback runs, so it is returned after
    /// the step.
    /// </summary>
    private static Text Laid(string s, float width, bool bold)
    {
        var runtime = new Runtime { RethrowErrors = true };
        var ui = UiSystem.Install(runtime);
        ui.Measurer = Fonts;
        Text text = null!;
        runtime.Scenes.Register("T", scene =>
        {
            var o = new SceneObject("Text", scene, rect: true);
            o.RectTransform.SizeDelta = new Vector2(width, 400f);
            text = o.AddComponent<Text>();
            text.FontSize = 24;
            text.Bold = bold;
            text.Value = s;
        });
        runtime.Scenes.LoadSceneAsync("T");
        new HeadlessHost(runtime).Step();
        return text;
    }
}
