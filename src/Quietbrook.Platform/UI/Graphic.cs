using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Something drawn in its object's rectangle. Its colour's alpha and its own drawn opacity
/// (<see cref="Alpha"/>, what a fade tweens) multiply with the canvas groups above it.
/// </summary>
public abstract class Graphic : Component, IFadeTarget
{
    private float _alpha = 1f;

    /// <summary>The tint; texts use it as their colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn opacity on top of the colour's alpha, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// When set, the pointer stops here: whatever lies under it gets no press (a window's dimming
    /// image), unless this object or a parent is itself a button. It stops the pointer even while it is
    /// drawn fully transparent, as long as its canvas groups let it be seen.
    /// </summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The object's rectangle; graphics live on objects made with one.</summary>
    public RectTransform RectTransform => SceneObject.RectTransform;

    Tweener IFadeTarget.Tweens => Runtime.Tweens;
}
