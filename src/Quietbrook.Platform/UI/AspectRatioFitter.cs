using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>Keeps a rect's height at its width divided by <see cref="AspectRatio"/> (width over height).</summary>
public sealed class AspectRatioFitter : Component
{
    private float _aspectRatio = 1f;

    /// <summary>Width over height; values that are not positive and finite are ignored.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                return;
            }
            _aspectRatio = value;
            Fit();
        }
    }

    protected override void Awake() => Fit();

    private void Fit()
    {
        if (Transform is RectTransform rt)
        {
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, rt.SizeDelta.X / _aspectRatio);
            // The stack it stands in, and what is anchored inside it, follow its new height.
            VerticalLayout.MarkAncestorsDirty(Transform);
            UiSystem.Find(Runtime)?.AnchorsChanged();
        }
    }
}
