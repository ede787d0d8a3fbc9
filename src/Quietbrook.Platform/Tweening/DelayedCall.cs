namespace Quietbrook.Platform.Tweening;

/// <summary>A callback due after a delay of real time; the time scale never affects it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double due, long order, Action callback)
    {
        Due = due;
        Order = order;
        Callback = callback;
    }

    internal double Due { get; }

    internal long Order { get; }

    internal Action Callback { get; }

    /// <summary>True once it ran or was killed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Cancels the call if it has not run.</summary>
    public void Kill() => IsDone = true;
}
