namespace Quietbrook.Platform.Tweening;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forward and back in turn.</summary>
    Yoyo,
}
