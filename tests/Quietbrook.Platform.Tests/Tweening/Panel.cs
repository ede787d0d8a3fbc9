using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.Tests.Tweening;

/// <summary>A stand-in widget with an opacity and a fill amount.</summary>
public sealed class Panel : IFadeTarget, IFillTarget
{
    public Panel(Tweener tweens) => Tweens = tweens;

    public float Alpha { get; set; } = 1f;

    public float FillAmount { get; set; }

    public Tweener Tweens { get; }
}
