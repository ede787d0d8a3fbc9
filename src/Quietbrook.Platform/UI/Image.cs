using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.UI;

/// <summary>
/// A filled rectangle, optionally with rounded corners, or a PNG texture stretched over the
/// rectangle; tinted by <see cref="Graphic.Color"/>. The fill amount cuts it from the right, so 0.5
/// shows its left half (a progress bar).
/// </summary>
public sealed class Image : Graphic, IFillTarget
{
    private float _fill = 1f;
    private float _radius;

    /// <summary>Resource name of a PNG texture ("textures/heart.png"), or null for a plain shape.</summary>
    public string? Texture { get; set; }

    /// <summary>Corner radius in canvas units for a plain shape; 0 is square. Capped at half the shorter side.</summary>
    public float CornerRadius
    {
        get => _radius;
        set => _radius = Math.Max(0f, value);
    }

    /// <summary>How much is shown, 0 to 1, filling from the left edge.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    Tweener IFillTarget.Tweens => Runtime.Tweens;
}
