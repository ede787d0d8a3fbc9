using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.Tests.Tweening;

/// <summary>A stand-in widget with an opacity and a fill amount.</summary>
public sealed class Panel : IFadeTarget, IFillTarget
{
    public Panel(Tweener tweens) => this.tweens = tweens;

    public float alpha { get; set; } = 1f;

    public float fillAmount { get; set; }

    public Tweener tweens { get; }
}
