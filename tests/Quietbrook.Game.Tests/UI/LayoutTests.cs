/*
 * Measures the built scene against the screen layout: rectangles are taken in canvas units with
 * the origin at the centre, then compared with the banner's upper edge and the side margins. Each
 * test that builds a scene first brings the element under test to its place, by waiting for the
 * answer buttons or instantiating a window template, and then passes its RectTransform to Edges,
 * which other test classes in the assembly can call too. The strip's height and the minimum air
 * are written out here as numbers, so a change to Layout shows up as a failure instead of moving
 * the expectation along with it.
 */
using System.Numerics;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The banner's strip at the bottom stays the banner's; everything else keeps the margins.</summary>
public class LayoutTests
{
    // Agreed with the banner: the bottom 100 units of the 1280-unit canvas are its own.
    private const float BannerTop = -640f + 100f;

    // The least air between neighbours, and between anything and the banner.
    private const float Air = 16f;

    /// <summary>
    /// Half of the 1280-unit height is 640, so the expected edge is -640 + 100 = -540.
    /// </summary>
    [Fact]
    public void TheBannersStripIsTheBottom100Units() => Assert.Equal(BannerTop, Layout.BannerTop);

    [Fact]
    public void TheAnswerButtonsTouchNeitherEachOtherNorTheBanner()
    {
        // The rectangles are read after buttonsSettled turns true, because a position taken before
        // that need not be the final one.
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");
        var left = Edges(w.runtime.Find("AnswerLeft")!.RectTransform);
        var right = Edges(w.runtime.Find("AnswerRight")!.RectTransform);

        Assert.True(right.left - left.right >= Air, $"the buttons are {right.left - left.right} apart");
        // The lower of the two bottoms decides; with 16 units of air it must be at -524 or above.
        Assert.True(MathF.Min(left.bottom, right.bottom) >= BannerTop + Air, $"the buttons come down to {left.bottom}");
    }
    /// <summary>
    /// Hands over names instead of the templates themselves, so each window is its own named test
    /// case; the test finds the template again by that name, and Single fails if two templates
    /// share one.
    /// </summary>
    public static TheoryData<string> Windows()
    {
        var names = new TheoryData<string>();
        foreach (var t in WindowTemplates.All())
        {
            names.Add(t.Name);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoWindowReachesTheBannersStripOrTheScreensSides(string window)
    {
        using var w = new SceneWorld();
        var canvas = w.runtime.Find(MainScene.CanvasName)!.Transform;
        var root = WindowTemplates.All().Single(t => t.Name == window).Instantiate(canvas);
        w.Step();

        // The window's "Panel" child is measured, not its root.
        var panel = root.Transform.Find("Panel")!.SceneObject.RectTransform;
        var (left, bottom, right, _) = Edges(panel);
        Assert.True(bottom >= BannerTop + Air, $"{window} reaches down to {bottom}");
        // Layout.Left is a negative x measured from the centre, so its negation is the matching
        // limit on the right.
        Assert.True(left >= Layout.Left && right <= -Layout.Left, $"{window} spans {left}..{right}");
    }

    [Theory]
    [InlineData("AnswerLeft")]
    [InlineData("AnswerRight")]
    [InlineData("ProgressTrack")]
    [InlineData("BarCaption")]
    [InlineData("Chat")]
    [InlineData("Options")]
    public void TheGamesPiecesStayAboveTheBannersStripAndInsideTheMargins(string piece)
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");
        // The options have to be opened before they are measured; the other pieces are in place
        // once the level has begun.
        if (piece == "Options")
        {
            w.topPanel.onClickOptions();
            w.RunUntil(() => w.topPanel.shown, what: "the options");
        }

        var (left, bottom, right, _) = Edges(w.runtime.Find(piece)!.RectTransform);

        Assert.True(bottom >= BannerTop + Air, $"{piece} reaches down to {bottom}");
        // The chat and the options may reach 20 units further out than the margin on both sides;
        // the 0.01 below absorbs float rounding.
        var inset = piece is "Chat" or "Options" ? Layout.Margin - 20f : Layout.Margin;
        Assert.True(left >= -CanvasSize.Width / 2f + inset - 0.01f && right <= CanvasSize.Width / 2f - inset + 0.01f, $"{piece} spans {left}..{right}");
    }

    [Fact]
    public void BubblesTheBarTheButtonsAndTheTopBarsCaptionShareOneLeftMargin()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");
        var content = w.chatPanel.content!.Transform;
        var patientCard = content.GetChild(1).Find("Card")!.SceneObject.RectTransform;

        foreach (var rt in new[]
                 {
                     patientCard, w.Find<Image>("ProgressTrack").RectTransform, w.Find<Text>("BarCaption").RectTransform,
                     w.runtime.Find("AnswerLeft")!.RectTransform, w.runtime.Find("Level")!.RectTransform,
                 })
        {
            Assert.Equal(Layout.Left, Edges(rt).left, 0.5f);
        }
    }

    /// <summary>
    /// Gives the edges of a rectangle in canvas space. Two opposite corners go through the
    /// local-to-canvas matrix and are then sorted by Min and Max, so a negative scale that swaps
    /// them still gives left &lt;= right and bottom &lt;= top. Two corners are enough while the
    /// rectangle is not rotated; a rotated one would need all four.
    /// </summary>
    internal static (float left, float bottom, float right, float top) Edges(RectTransform rt)
    {
        var (x, y, width, height) = rt.LocalRect;
        var m = rt.LocalToCanvas();
        var a = Vector2.Transform(new Vector2(x, y), m);
        var b = Vector2.Transform(new Vector2(x + width, y + height), m);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
