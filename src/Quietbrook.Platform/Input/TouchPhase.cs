namespace Quietbrook.Platform.Input;

/// <summary>What a touch did in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
