using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tweening;

/// <summary>The tweens the game uses, on transforms, fades and fills. Each has its object as target.</summary>
public static class TweenExtensions
{
    private static Tweener Of(Transform t) => t.SceneObject.runtime.tweens;

    /// <summary>Moves to a local position.</summary>
    public static Tween MoveLocal(this Transform t, Vector3 end, float duration) =>
        Of(t).To(t, () => t.localPosition, v => t.localPosition = v, end, duration);

    /// <summary>Moves the local x only.</summary>
    public static Tween MoveLocalX(this Transform t, float x, float duration) =>
        Of(t).To(t, () => t.localPosition, v => t.localPosition = v, new Vector3(x, 0f, 0f), duration, Vector3.UnitX);

    /// <summary>Moves the local y only.</summary>
    public static Tween MoveLocalY(this Transform t, float y, float duration) =>
        Of(t).To(t, () => t.localPosition, v => t.localPosition = v, new Vector3(0f, y, 0f), duration, Vector3.UnitY);

    /// <summary>Rotates to local Euler angles in degrees.</summary>
    public static Tween Rotate(this Transform t, Vector3 euler, float duration) =>
        Of(t).To(t, () => t.localEulerAngles, v => t.localEulerAngles = v, euler, duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tween Scale(this Transform t, Vector3 end, float duration) =>
        Of(t).To(t, () => t.localScale, v => t.localScale = v, end, duration);

    /// <summary>Scales every axis to one value.</summary>
    public static Tween Scale(this Transform t, float end, float duration) => t.Scale(new Vector3(end), duration);

    /// <summary>Punches the scale and returns it to where it was.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Of(t).Punch(t, () => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity);

    /// <summary>Fades the opacity.</summary>
    public static Tween Fade(this IFadeTarget f, float end, float duration) =>
        f.tweens.To(f, () => f.alpha, v => f.alpha = v, end, duration);

    /// <summary>Tweens the fill amount.</summary>
    public static Tween Fill(this IFillTarget f, float end, float duration) =>
        f.tweens.To(f, () => f.fillAmount, v => f.fillAmount = v, end, duration);
}
