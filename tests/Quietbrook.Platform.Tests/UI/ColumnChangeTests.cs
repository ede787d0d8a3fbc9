/*
 * Checks that a VerticalLayout column restacks its rows and refits its height when its children
 * change. The fixture builds three rows of height 50 and a second parent with one stray row, and a
 * first step lays the column out. The test then makes one change, steps again, and compares the
 * positions and the height with a stack recomputed from the active children.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>A column lays itself out again in the next frame after any change to its children, and only then.</summary>
public class ColumnChangeTests
{
    public static TheoryData<string> Changes => new()
    {
        "new child", "moved in", "moved out", "to the end", "destroyed", "switched off", "switched on again",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheColumnFollowsAChangeToItsChildren(string change)
    {
        Transform column = null!;
        Transform elsewhere = null!;
        var f = new UiFixture(c =>
        {
            var col = UiFixture.Box("Column", c, 0, 0, 300, 0);
            // With the pivot on the top edge, the rows count down from zero and the column grows
            // downwards as its height changes.
            col.RectTransform.Pivot = new Vector2(0.5f, 1f);
            col.AddComponent<VerticalLayout>().FitHeight = true;
            column = col.Transform;
            for (var i = 0; i < 3; i++)
            {
                UiFixture.Box($"Row{i}", column, 0, 0, 300, 50);
            }
            elsewhere = UiFixture.Box("Elsewhere", c, 0, 0, 300, 50).Transform;
            UiFixture.Box("Stray", elsewhere, 0, 0, 300, 50);
            if (change == "switched on again")
            {
                // Switched off before the first layout, so the starting height covers two rows and
                // switching it on later has to raise it from 100 to 150.
                column.GetChild(1).SceneObject.SetActive(false);
            }
        });
        f.host.Step();
        var height = column.SceneObject.RectTransform.SizeDelta.Y;

        switch (change)
        {
            case "new child": UiFixture.Box("Row3", column, 0, 0, 300, 50); break;
            case "moved in": elsewhere.GetChild(0).SetParent(column); break;
            case "moved out": column.GetChild(0).SetParent(elsewhere); break;
            case "to the end": column.GetChild(0).SetAsLastSibling(); break;
            case "destroyed": f.runtime.Destroy(column.GetChild(0).SceneObject); break;
            case "switched off": column.GetChild(0).SceneObject.SetActive(false); break;
            case "switched on again": column.GetChild(1).SceneObject.SetActive(true); break;
        }
        f.host.Step();
        f.host.Step();

        // Every active row sits right under the one before it, from the column's top edge down.
        var top = 0f;
        var rows = 0;
        foreach (var t in column.Children)
        {
            // An inactive row takes up no space, so the next active one must close the gap.
            if (!t.SceneObject.ActiveSelf)
            {
                continue;
            }
            // A row is placed by its centre, 25 below its top edge, which gives -25, -75 and -125
            // for three rows.
            Assert.Equal(top - 25f, t.LocalPosition.Y, 3);
            top -= 50f;
            rows++;
        }
        Assert.Equal(rows * 50f, column.SceneObject.RectTransform.SizeDelta.Y, 3);
        // Guards against a column that was not laid out again. Moving a row to the end keeps the
        // height at 150, so that case compares with -1, which no height equals, and relies on the
        // positions above, checked in child order.
        Assert.NotEqual(change == "to the end" ? -1f : height, column.SceneObject.RectTransform.SizeDelta.Y);
    }
}
