using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tweening;

/// <summary>The tweens of a runtime, reached as <c>runtime.Tweens</c> wherever the tweening library is in use.</summary>
public static class RuntimeTweens
{
    extension(Runtime runtime)
    {
        /// <summary>Tweens and delayed calls.</summary>
        public Tweener Tweens => (Tweener)(runtime.tweenStep
            ?? Interlocked.CompareExchange(ref runtime.tweenStep, new Tweener(runtime), null)
            ?? runtime.tweenStep)!;
    }
}
