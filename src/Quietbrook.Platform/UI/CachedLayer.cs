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
        Add(ref h, sceneObject);
        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, SceneObject o)
    {
        h.Add(o.activeSelf);
        if (!o.activeSelf)
        {
            return;
        }
        var t = o.transform;
        h.Add(t.LocalMatrix());
        if (t is RectTransform rt)
        {
            h.Add(rt.sizeDelta);
            h.Add(rt.pivot);
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            h.Add(c.enabled);
            switch (c)
            {
                case Image image:
                    h.Add(image.color);
                    h.Add(image.alpha);
                    h.Add(image.cornerRadius);
                    h.Add(image.fillAmount);
                    h.Add(image.texture);
                    break;
                case Text text:
                    h.Add(text.color);
                    h.Add(text.alpha);
                    h.Add(text.text);
                    h.Add(text.fontSize);
                    h.Add(text.bold);
                    h.Add(text.maxVisibleCharacters);
                    break;
                case CanvasGroup g:
                    h.Add(g.alpha);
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
