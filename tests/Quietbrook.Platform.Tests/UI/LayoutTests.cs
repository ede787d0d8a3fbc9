/*
 * Checks that VerticalLayout sizes itself from its children, stacks them and aligns them across.
 * Column builds a 600-wide list pinned by its top edge and runs one frame, so a test starts from a
 * settled layout; Bubble adds a nested layout that wraps one text. Sizes pass upwards, from the
 * text to its bubble to the column, so an expected column height is a sum of paddings, bubbles and
 * spacings. Later changes take effect in the next frame's layout phase, or at once through
 * LayoutRebuilder.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

// The headless measurer makes a size-20 text 10 units a letter and 25 a line.
public class LayoutTests
{
    private static Text Bubble(Transform parent, string name, string words, float maxWidth = 220f)
    {
        var b = new SceneObject(name, parent);
        // With the pivot at the top left, the bubble's local position is its top left corner,
        // which the position checks rely on.
        b.rectTransform.pivot = new Vector2(0f, 1f);
        var l = b.AddComponent<VerticalLayout>();
        l.padding = Padding.All(10f);
        l.fitWidth = true;
        l.fitHeight = true;
        // The limit includes the padding: 220 less 10 on both sides leaves the text 200 units, or
        // 20 letters, a line.
        l.maxWidth = maxWidth;
        l.controlChildWidth = true;
        var t = new SceneObject("Text", b.transform).AddComponent<Text>();
        t.fontSize = 20;
        t.text = words;
        return t;
    }

    private static (UiFixture f, VerticalLayout column) Column(Action<Transform> fill)
    {
        VerticalLayout column = null!;
        var f = new UiFixture(c =>
        {
            var o = UiFixture.Box("Content", c, 0, 300, 600, 0);
            o.rectTransform.pivot = new Vector2(0.5f, 1f);
            column = o.AddComponent<VerticalLayout>();
            column.spacing = 8f;
            column.padding = new Padding(0, 0, 5, 5);
            column.fitHeight = true;
            column.childAlignment = HorizontalAlignment.Left;
            fill(o.transform);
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

        var a = shortOne.transform.parent!.SceneObject.rectTransform;
        var b = longOne.transform.parent!.SceneObject.rectTransform;
        // "Hi" is 20 wide and 25 high; the padding adds 20 each way, giving 40 by 45.
        Assert.Equal(new Vector2(40f, 45f), a.sizeDelta);
        Assert.Equal(2, longOne.lineCount);
        // Unwrapped, the text would want 270 + 20 units, so the width stops at the limit of 220.
        // The height is two lines of 25 plus 20.
        Assert.Equal(new Vector2(220f, 70f), b.sizeDelta);
        // Tops: the content's top (local 0) less the padding, then less the first bubble and the spacing.
        Assert.Equal(-5f, a.localPosition.Y, 3);
        Assert.Equal(-5f - 45f - 8f, b.localPosition.Y, 3);
        Assert.Equal(-300f, a.localPosition.X, 3);
        Assert.Equal(5f + 45f + 8f + 70f + 5f, column.sceneObject.rectTransform.sizeDelta.Y, 3);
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
        var rect = column.sceneObject.rectTransform;
        Assert.Equal(55f, rect.sizeDelta.Y, 3);

        first.text = "one two three four five six";
        f.host.Step();
        Assert.Equal(80f, rect.sizeDelta.Y, 3);

        var second = Bubble(content, "B", "Hi");
        f.host.Step();
        // The new child adds its own 45 and one spacing of 8. Hiding it below must take both away
        // again, back to 80.
        Assert.Equal(80f + 8f + 45f, rect.sizeDelta.Y, 3);

        second.transform.parent!.SceneObject.SetActive(false);
        f.host.Step();
        Assert.Equal(80f, rect.sizeDelta.Y, 3);
    }

    [Fact]
    public void ForceRebuildLayoutImmediateLaysOutWithoutWaitingForAFrame()
    {
        Transform content = null!;
        var (_, column) = Column(c => content = c);

        Bubble(content, "A", "Hi");
        Bubble(content, "B", "Hello");
        // The call starts from the canvas, the content's parent, so it has to reach down through
        // the column to the new bubbles and size them before the column adds them up. No frame
        // runs in between.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.parent!.SceneObject.rectTransform);

        Assert.Equal(5f + 45f + 8f + 45f + 5f, column.sceneObject.rectTransform.sizeDelta.Y, 3);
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
        column.childAlignment = align;
        // The frame run inside Column has already aligned the row to the left, so its position is
        // put back to 17 for Keep to have that value to preserve.
        child.transform.localPosition = new Vector3(17f, 0f, 0f);
        column.SetDirty();
        f.host.Step();

        Assert.Equal(expectedCentreX, child.transform.localPosition.X, 3);
    }
}
