using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tweening;

/// <summary>The tweens the game uses, on transforms, fades and fills. Each has its object as target.</summary>
public static class TweenExtensions
{
    private static Tweener Of(Transform t) => t.SceneObject.Runtime.Tweens;

    /// <summary>Moves to a local position.</summary>
    public static Tween MoveLocal(this Transform t, Vector3 end, float duration) =>
        Of(t).To(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    /// <summary>Moves the local x only.</summary>
    public static Tween MoveLocalX(this Transform t, float x, float duration) =>
        Of(t).To(t, () => t.LocalPosition, v => t.LocalPosition = v, new Vector3(x, 0f, 0f), duration, Vector3.UnitX);

    /// <summary>Moves the local y only.</summary>
    public static Tween MoveLocalY(this Transform t, float y, float duration) =>
        Of(t).To(t, () => t.LocalPosition, v => t.LocalPosition = v, new Vector3(0f, y, 0f), duration, Vector3.UnitY);

    /// <summary>Rotates to local Euler angles in degrees.</summary>
    public static Tween Rotate(this Transform t, Vector3 euler, float duration) =>
        Of(t).To(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tween Scale(this Transform t, Vector3 end, float duration) =>
        Of(t).To(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>Scales every axis to one value.</summary>
    public static Tween Scale(this Transform t, float end, float duration) => t.Scale(new Vector3(end), duration);

    /// <summary>Punches the scale and returns it to where it was.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Of(t).Punch(t, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity);

    /// <summary>Fades the opacity.</summary>
    public static Tween Fade(this IFadeTarget f, float end, float duration) =>
        f.Tweens.To(f, () => f.Alpha, v => f.Alpha = v, end, duration);

    /// <summary>Tweens the fill amount.</summary>
    public static Tween Fill(this IFillTarget f, float end, float duration) =>
        f.Tweens.To(f, () => f.FillAmount, v => f.FillAmount = v, end, duration);
}
