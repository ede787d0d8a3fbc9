using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.UI;

/// <summary>Opacity and input switches for a whole subtree; groups multiply down the tree.</summary>
public sealed class CanvasGroup : Component, IFadeTarget
{
    private float _alpha = 1f;

    /// <summary>Opacity of everything below, 0 to 1. At 0 nothing below is drawn or pressed.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When off, buttons below ignore presses (they still stop the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, nothing below is hit by the pointer, so presses fall through to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    Tweener IFadeTarget.Tweens => Runtime.Tweens;

    /// <summary>The product of every enabled group on this object and its parents: what a graphic here is multiplied by.</summary>
    public static float AlphaAt(Transform t)
    {
        var a = 1f;
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled)
                {
                    a *= g._alpha;
                }
            }
        }
        return a;
    }
}
