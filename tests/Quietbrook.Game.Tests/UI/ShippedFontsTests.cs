using Quietbrook.Game.Core;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The shipped fonts' own metrics, as a run without a window lays its texts out in them.</summary>
public sealed class ShippedFontsTests
{
    private static readonly TextResources Shipped = new(TestGame.ShippedResources);

    // Font size 100 is 100 units from ascender to descender: Open Sans is 2789 font units from one to
    // the other (2189 up, 600 down), Atkinson Hyperlegible 1240 (950, 290). The advances are the
    // glyphs' own in the files' metrics table, worked out by hand from them.
    [Theory]
    // 'a' 1139 and 'm' 1905 font units.
    [InlineData(FontChoice.Standard, false, "am", new[] { 40.8390f, 68.3041f })]
    // The old kerning table tucks 'o' under 'T' by 143: the shaper gives 72 of it to the first, 71 to the second.
    [InlineData(FontChoice.Standard, false, "To", new[] { 38.0423f, 41.8071f })]
    // f and i set as one glyph (1212) that the first char carries; the tail takes no room.
    [InlineData(FontChoice.Standard, false, "fi", new[] { 43.4564f, 0f })]
    // Semibold: 'a' 1188; a character no face has is the missing-glyph box, 1229 wide.
    [InlineData(FontChoice.Standard, true, "a\u4E00", new[] { 42.5959f, 44.0660f })]
    // Atkinson: 'a' 526, its missing-glyph box 527; no ligature joins f and i (311 and 278).
    [InlineData(FontChoice.Legible, false, "a\u4E00fi", new[] { 42.4194f, 42.5000f, 25.0806f, 22.4194f })]
    // Bold '?' 614; a soft hyphen is never drawn and takes no room.
    [InlineData(FontChoice.Legible, true, "?\u00AD", new[] { 49.5161f, 0f })]
    public void AdvancesAreTheGlyphsOwnKernedAndJoinedAsTheWindowSetsThem(FontChoice choice, bool bold, string text, float[] expected)
    {
        var m = ShippedFonts.Measurer(Shipped, choice);
        var advances = new float[text.Length];
        m.Advances(text, 100, bold, advances);

        Assert.Equal(expected.Length, advances.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - advances[i]) < 0.001f, $"'{text}' at {i}: {advances[i]}, by hand {expected[i]}");
        }
    }

    [Theory]
    [InlineData(FontChoice.Standard)]
    [InlineData(FontChoice.Legible)]
    public void LinesAreAsFarApartAsTheFontIsHighWithoutAGap(FontChoice choice)
    {
        // Neither face adds a line gap: a line is as high as its font size (the test font's 1.25 was a guess).
        var m = ShippedFonts.Measurer(Shipped, choice);
        Assert.Equal(28f, m.LineHeight(28, false), 3);
        Assert.Equal(28f, m.LineHeight(28, true), 3);
    }

    private static Runtime World(TextResources resources)
    {
        var runtime = new Runtime { RethrowErrors = true };
        runtime.SetService(new AppHost(Path.GetTempPath(), resources, new Preferences(), PlatformId.LinuxDesktop));
        return runtime;
    }

    [Fact]
    public void TheRunsTextsFollowThePlayersFontChoice()
    {
        var runtime = World(Shipped);
        ShippedFonts.Follow(runtime);
        var ui = UiSystem.Of(runtime);
        Assert.Same(ShippedFonts.Measurer(Shipped, FontChoice.Standard), ui.Measurer);

        ComfortSettings.Of(runtime).font = FontChoice.Legible;
        Assert.Same(ShippedFonts.Measurer(Shipped, FontChoice.Legible), ui.Measurer);
        ComfortSettings.Of(runtime).font = FontChoice.Standard;
        Assert.Same(ShippedFonts.Measurer(Shipped, FontChoice.Standard), ui.Measurer);
    }

    [Theory]
    // Chosen in an earlier run, or now.
    [InlineData(true)]
    [InlineData(false)]
    public void AChoiceWhoseFilesAreGoneKeepsTheGamesOwnAndSaysSo(bool chosenAtStart)
    {
        using var dir = new TempFolder();
        var (regular, bold) = ShippedFonts.Of(FontChoice.Standard);
        foreach (var f in new[] { regular, bold })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir.path, f))!);
            File.Copy(Shipped.PathOf(f)!, Path.Combine(dir.path, f));
        }
        var resources = new TextResources(dir.path);
        var runtime = World(resources);
        using var log = Log.Capture();
        if (chosenAtStart)
        {
            runtime.Service<AppHost>().Prefs.SetInt(ComfortSettings.PrefFont, (int)FontChoice.Legible);
        }
        ShippedFonts.Follow(runtime);
        ComfortSettings.Of(runtime).font = FontChoice.Legible;

        Assert.Same(ShippedFonts.Measurer(resources, FontChoice.Standard), UiSystem.Of(runtime).Measurer);
        var line = Assert.Single(log.Lines, l => l.Contains("AtkinsonHyperlegible-Regular.ttf", StringComparison.Ordinal));
        Assert.Contains("cannot be used", line);
    }

    [Fact]
    public void WithoutAnyFontFileTheTextsAreStillLaidOut()
    {
        using var dir = new TempFolder();
        var runtime = World(new TextResources(dir.path));
        using var log = Log.Capture();
        ShippedFonts.Follow(runtime);

        Assert.Same(FixedAdvanceMeasurer.Instance, UiSystem.Of(runtime).Measurer);
        Assert.Contains(log.Lines, l => l.Contains("OpenSans-Regular.ttf", StringComparison.Ordinal));
    }
}
