namespace Quietbrook.Platform.Tweening;

/// <summary>Easing curves. <see cref="OutQuad"/> is the library's default.</summary>
public enum Ease
{
    /// <summary>Decelerating quadratic curve; the default of every tween.</summary>
    OutQuad,
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Pulls back a little before moving forward.</summary>
    InBack,
    /// <summary>Overshoots a little before settling.</summary>
    OutBack,
    /// <summary>A bright, quick rise that settles slowly: used for gentle pulses.</summary>
    Flash,
}

/// <summary>The curves themselves; every curve maps 0 to 0 and 1 to 1 exactly.</summary>
public static class EaseCurves
{
    private const float Back = 1.70158f;

    /// <summary>The eased progress for a linear progress t in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InBack:
                return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack:
                var u = t - 1f;
                return u * u * ((Back + 1f) * u + Back) + 1f;
            case Ease.Flash:
                var v = 1f - t;
                return 1f - v * v * v * v;
            default:
                return t * (2f - t);
        }
    }
}
