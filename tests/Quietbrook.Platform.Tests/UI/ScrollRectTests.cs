/*
 * Covers scrolling by normalized position, wheel and drag, and how a drag shares the pointer with
 * buttons inside the list. Make builds a 400-tall viewport spanning -200 to 200 with content hung
 * from its top edge, so the tests can read the scroll state from where the content's top or bottom
 * lies. Position 1 is the top of the list and 0 the bottom. Simulated input takes effect as the
 * host runs frames, whereas setting the normalized position moves the content at once.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

public class ScrollRectTests
{
    // A 400-tall viewport at the canvas centre over content of a given height, pinned by its top edge.
    private static (UiFixture f, ScrollRect scroll, RectTransform content) Make(float contentHeight)
    {
        // Assigned in the callback, which UiFixture runs while its constructor loads the scene, so
        // both are set before Make returns.
        ScrollRect scroll = null!;
        RectTransform content = null!;
        var f = new UiFixture(c =>
        {
            var view = UiFixture.Box("View", c, 0, 0, 600, 400);
            scroll = view.AddComponent<ScrollRect>();
            // The viewport's top edge is at 200, and the pivot at the content's top puts that edge
            // at the local position. A change of height then moves the bottom alone.
            var co = UiFixture.Box("Content", view.Transform, 0, 200, 600, contentHeight);
            co.RectTransform.Pivot = new Vector2(0.5f, 1f);
            content = co.RectTransform;
            scroll.Content = content;
        });
        return (f, scroll, content);
    }

    /// <summary>
    /// Measured in the viewport's space. The pivot term keeps it right for any pivot; with the
    /// pivot at 1 it is simply the local Y.
    /// </summary>
    private static float ContentTop(RectTransform c) => c.LocalPosition.Y + (1 - c.Pivot.Y) * c.SizeDelta.Y;

    private static float ContentBottom(RectTransform c) => ContentTop(c) - c.SizeDelta.Y;

    /// <summary>
    /// Content of 1000 in a view of 400 can travel 600, so the top runs from 200 at position 1 to
    /// 800 at position 0, and 0.5 gives 500. The values -3 and 7 act as 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 200f)]
    [InlineData(0f, 800f)]
    [InlineData(0.5f, 500f)]
    [InlineData(-3f, 800f)]
    [InlineData(7f, 200f)]
    public void NormalizedPositionPlacesTheContentAndIsClamped(float set, float expectedTop)
    {
        var (_, scroll, content) = Make(1000);

        scroll.VerticalNormalizedPosition = set;

        Assert.Equal(expectedTop, ContentTop(content), 3);
        Assert.Equal(Math.Clamp(set, 0f, 1f), scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AtTheBottomTheContentsBottomMeetsTheViewportsBottom()
    {
        var (_, scroll, content) = Make(1000);

        scroll.VerticalNormalizedPosition = 0f;

        Assert.Equal(-200f, ContentBottom(content), 3);
    }

    [Fact]
    public void ContentThatFitsStaysAtTheTopAndReadsOne()
    {
        // Content of 300 is shorter than the view, so there is no travel: asking for the bottom
        // moves nothing, and the position reads 1.
        var (_, scroll, content) = Make(300);

        scroll.VerticalNormalizedPosition = 0f;

        Assert.Equal(200f, ContentTop(content), 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void WheelScrollsBySensitivityAndStopsAtTheEnds()
    {
        var (f, scroll, content) = Make(1000);
        scroll.ScrollSensitivity = 100f;

        // Two notches at sensitivity 100 move the content up by 200, from 200 to 400. A negative
        // wheel value scrolls towards the end.
        f.ui.Input.SimulateWheel(-2f, Vector2.Zero);
        f.host.Step();
        Assert.Equal(400f, ContentTop(content), 3);

        f.ui.Input.SimulateWheel(-50f, Vector2.Zero);
        f.host.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        f.ui.Input.SimulateWheel(50f, Vector2.Zero);
        f.host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void WheelOutsideTheViewDoesNothing()
    {
        var (f, scroll, _) = Make(1000);

        f.ui.Input.SimulateWheel(-2f, new Vector2(0, 500));
        f.host.Step();

        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerEvenFromAButtonInside()
    {
        var (f, scroll, content) = Make(1000);
        // Its centre is 100 below the content's top at 200, so it lies under the press at 100.
        var button = UiFixture.ButtonBox("Bubble", content, 0, -100, 200, 100);

        f.ui.Input.SimulatePress(new Vector2(0, 100));
        f.ui.Input.SimulateMove(new Vector2(0, 250));
        f.ui.Input.SimulateMove(new Vector2(0, 2000));
        f.ui.Input.SimulateRelease();
        // These two frames take in the press and the first move, 100 to 250, so the top goes from
        // 200 to 350. The far move is still waiting.
        f.host.Run(2);
        Assert.Equal(350f, ContentTop(content), 3);

        // The move to 2000 would carry the content far past its end, so it stops at position 0.
        // The button still saw its one pointer-down.
        f.host.Run(2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(1, button.downs);
    }

    /// <summary>
    /// A move of 10 still counts as a click, while 40 becomes a scroll and cancels it. In the last
    /// row the content fits the view and cannot scroll, so the same 40 leaves the click alone; the
    /// release at 140 is still on the button, which spans 50 to 150.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f, 1)]
    [InlineData(1000f, 10f, 1)]
    [InlineData(1000f, 40f, 0)]
    [InlineData(300f, 40f, 1)]
    public void APressThatScrollsTheListClicksNoButtonButOneThatStaysPutStillClicks(float contentHeight, float moved, int clicks)
    {
        var (f, _, content) = Make(contentHeight);
        var button = UiFixture.ButtonBox("Row", content, 0, -100, 200, 100);

        f.ui.Input.SimulatePress(new Vector2(0, 100));
        f.ui.Input.SimulateMove(new Vector2(0, 100 + moved / 2f));
        f.ui.Input.SimulateMove(new Vector2(0, 100 + moved));
        f.ui.Input.SimulateRelease();
        f.host.Run(5);

        Assert.Equal(1, button.downs);
        Assert.Equal(clicks, button.clicks);
    }

    [Fact]
    public void ShrinkingContentIsBroughtBackIntoRangeInTheLayoutPhase()
    {
        var (f, scroll, content) = Make(1000);
        scroll.VerticalNormalizedPosition = 0f;

        // At the bottom of 1000 the top was at 800. With a height of 500 the content's bottom
        // would hang at 300, above the whole viewport, until the step pulls it down to -200.
        content.SizeDelta = new Vector2(600, 500);
        f.host.Step();

        Assert.Equal(-200f, ContentBottom(content), 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void TheViewportClipsWhatIsBelowIt()
    {
        var (_, scroll, _) = Make(1000);

        // Make adds no mask itself, so this one has to come from the ScrollRect.
        Assert.NotNull(scroll.Viewport.SceneObject.GetComponent<RectMask>());
    }
}
