namespace Quietbrook.Platform.Tweening;

/// <summary>Something with an opacity that can be faded.</summary>
public interface IFadeTarget
{
    /// <summary>Opacity, 0 to 1.</summary>
    float Alpha { get; set; }

    /// <summary>The tweener that runs its fades.</summary>
    Tweener Tweens { get; }
}

/// <summary>Something with a fill amount that can be tweened.</summary>
public interface IFillTarget
{
    /// <summary>Fill amount, 0 to 1.</summary>
    float FillAmount { get; set; }

    /// <summary>The tweener that runs its fills.</summary>
    Tweener Tweens { get; }
}
