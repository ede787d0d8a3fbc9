using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Marks a subtree that rarely changes (a backdrop) as one picture: a painter that can keep
/// pictures draws it once off screen and then shows it as a single quad, until anything that
/// shapes the subtree's look changes (where it stands, its sizes, colours, texts, what is switched
/// on, the camera it is seen through). A painter that cannot keep pictures draws the subtree as usual.
/// </summary>
public sealed class CachedLayer : Component
{
    /// <summary>
    /// A number that changes whenever the subtree would look different, given the matrix that
    /// carries the layer's object to the canvas and the opacity it is drawn at.
    /// </summary>
    public int LookSignature(in Matrix3x2 toCanvas, float alpha)
    {
        var h = new HashCode();
        h.Add(toCanvas);
        h.Add(alpha);
        Add(ref h, SceneObject);
        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, SceneObject o)
    {
        h.Add(o.ActiveSelf);
        if (!o.ActiveSelf)
        {
            return;
        }
        var t = o.Transform;
        h.Add(t.LocalMatrix());
        if (t is RectTransform rt)
        {
            h.Add(rt.SizeDelta);
            h.Add(rt.Pivot);
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            h.Add(c.Enabled);
            switch (c)
            {
                case Image image:
                    h.Add(image.Color);
                    h.Add(image.Alpha);
                    h.Add(image.CornerRadius);
                    h.Add(image.FillAmount);
                    h.Add(image.Texture);
                    break;
                case Text text:
                    h.Add(text.Color);
                    h.Add(text.Alpha);
                    h.Add(text.Value);
                    h.Add(text.FontSize);
                    h.Add(text.Bold);
                    h.Add(text.MaxVisibleCharacters);
                    break;
                case CanvasGroup g:
                    h.Add(g.Alpha);
                    break;
            }
        }
        var children = t.Children;
        h.Add(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            Add(ref h, children[i].SceneObject);
        }
    }
}
