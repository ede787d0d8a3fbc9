/*
 * Checks that VerticalLayout sizes and places its children, from wrapped text up through nested
 * stacks. Column builds a top-pivoted stack and runs a frame, so tests start from a finished
 * layout; Bubble adds a padded stack around one text. Sizes travel upwards, text to bubble to
 * column, and a later change shows only after another frame or a forced rebuild.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

// The headless measurer makes a size-20 text 10 units a letter and 25 a line.
public class LayoutTests
{
    /// <summary>
    /// Returns the text, not the bubble, so callers reach the bubble through the text's parent. The
    /// padding adds 20 each way: "Hi" measures 20 by 25 and its bubble 40 by 45.
    /// </summary>
    private static Text Bubble(Transform parent, string name, string words, float maxWidth = 220f)
    {
        var b = new SceneObject(name, parent);
        b.RectTransform.Pivot = new Vector2(0f, 1f);
        var l = b.AddComponent<VerticalLayout>();
        l.Padding = Padding.All(10f);
        l.FitWidth = true;
        l.FitHeight = true;
        l.MaxWidth = maxWidth;
        // The bubble sets the width of its text, which therefore wraps at the maximum less the
        // padding: 220 - 20 = 200.
        l.ControlChildWidth = true;
        var t = new SceneObject("Text", b.Transform).AddComponent<Text>();
        t.FontSize = 20;
        t.Value = words;
        return t;
    }

    private static (UiFixture f, VerticalLayout column) Column(Action<Transform> fill)
    {
        VerticalLayout column = null!;
        var f = new UiFixture(c =>
        {
            var o = UiFixture.Box("Content", c, 0, 300, 600, 0);
            // With the pivot on the top edge, rows lie at negative local heights and the column
            // grows downwards as it is filled.
            o.RectTransform.Pivot = new Vector2(0.5f, 1f);
            column = o.AddComponent<VerticalLayout>();
            column.Spacing = 8f;
            column.Padding = new Padding(0, 0, 5, 5);
            column.FitHeight = true;
            column.ChildAlignment = HorizontalAlignment.Left;
            fill(o.Transform);
        });
        f.host.Step();
        return (f, column);
    }

    [Fact]
    public void BubblesAreStackedByTheHeightOfTheirWrappedText()
    {
        Text shortOne = null!, longOne = null!;
        var (_, column) = Column(c =>
        {
            shortOne = Bubble(c, "A", "Hi");
            longOne = Bubble(c, "B", "one two three four five six"); // 27 letters: 2 lines at 200 wide
        });

        var a = shortOne.Transform.Parent!.SceneObject.RectTransform;
        var b = longOne.Transform.Parent!.SceneObject.RectTransform;
        Assert.Equal(new Vector2(40f, 45f), a.SizeDelta);
        Assert.Equal(2, longOne.LineCount);
        Assert.Equal(new Vector2(220f, 70f), b.SizeDelta);
        // Tops: the content's top (local 0) less the padding, then less the first bubble and the spacing.
        Assert.Equal(-5f, a.LocalPosition.Y, 3);
        Assert.Equal(-5f - 45f - 8f, b.LocalPosition.Y, 3);
        // The bubble's pivot is its left edge and the column's is its middle, so flush left in 600
        // is -300.
        Assert.Equal(-300f, a.LocalPosition.X, 3);
        Assert.Equal(5f + 45f + 8f + 70f + 5f, column.SceneObject.RectTransform.SizeDelta.Y, 3);
    }

    [Fact]
    public void ChangingATextOrAddingAndHidingChildrenLaysOutAgainInTheLayoutPhase()
    {
        Text first = null!;
        Transform content = null!;
        var (f, column) = Column(c =>
        {
            content = c;
            first = Bubble(c, "A", "Hi");
        });
        var rect = column.SceneObject.RectTransform;
        Assert.Equal(55f, rect.SizeDelta.Y, 3);

        first.Value = "one two three four five six";
        f.host.Step();
        Assert.Equal(80f, rect.SizeDelta.Y, 3);

        var second = Bubble(content, "B", "Hi");
        f.host.Step();
        Assert.Equal(80f + 8f + 45f, rect.SizeDelta.Y, 3);

        // A hidden child gives up its gap as well as its height: 133 falls by 45 + 8, back to 80.
        second.Transform.Parent!.SceneObject.SetActive(false);
        f.host.Step();
        Assert.Equal(80f, rect.SizeDelta.Y, 3);
    }

    [Fact]
    public void ForceRebuildLayoutImmediateLaysOutWithoutWaitingForAFrame()
    {
        Transform content = null!;
        var (_, column) = Column(c => content = c);

        Bubble(content, "A", "Hi");
        Bubble(content, "B", "Hello");
        // The content is the column's own transform, so this starts at the column's parent and has
        // to work down to the column and its bubbles. No frame is run after the bubbles are added.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.Parent!.SceneObject.RectTransform);

        Assert.Equal(5f + 45f + 8f + 45f + 5f, column.SceneObject.RectTransform.SizeDelta.Y, 3);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, -300f + 30f)]
    [InlineData(HorizontalAlignment.Center, 0f)]
    [InlineData(HorizontalAlignment.Right, 300f - 30f)]
    [InlineData(HorizontalAlignment.Keep, 17f)]
    public void ChildAlignmentPlacesChildrenAcross(HorizontalAlignment align, float expectedCentreX)
    {
        SceneObject child = null!;
        var (f, column) = Column(c =>
        {
            child = UiFixture.Box("Row", c, 17f, 0f, 60f, 30f);
        });
        column.ChildAlignment = align;
        // Column has already run a frame aligned left, which moved the row to -270. Its 17 must be
        // put back before the next layout, or Keep would have the wrong place to keep.
        child.Transform.LocalPosition = new Vector3(17f, 0f, 0f);
        column.SetDirty();
        f.host.Step();

        Assert.Equal(expectedCentreX, child.Transform.LocalPosition.X, 3);
    }
}
