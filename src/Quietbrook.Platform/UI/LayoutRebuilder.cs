using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>Immediate layout, for code that must see positions and sizes before the layout phase.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every layout in the subtree of a rectangle now, then keeps scroll views below it in range.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        RebuildOutermost(root);
        ClampScrolls(root);
    }

    private static void RebuildOutermost(Transform t)
    {
        var layout = t.SceneObject.GetComponent<VerticalLayout>();
        if (layout != null)
        {
            // It lays out the layouts below it itself.
            layout.Rebuild();
            return;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RebuildOutermost(children[i]);
        }
    }

    private static void ClampScrolls(Transform t)
    {
        t.SceneObject.GetComponent<ScrollRect>()?.Clamp();
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ClampScrolls(children[i]);
        }
    }
}
