namespace Quietbrook.Platform.Engine;

/// <summary>
/// What a routine yields to wait. Yielding null waits for the next frame; a nested <see cref="System.Collections.IEnumerator"/>
/// runs to its end first; a <see cref="Routine"/> is waited for until it finishes.
/// Wait objects hold no per-routine state, so one instance may be cached and yielded again and again.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes in the same frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes after this many seconds of scaled time (never while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, false);

    /// <summary>Resumes after this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, true);
}

internal sealed class EndOfFrameWait : Wait
{
}

internal sealed class SecondsWait : Wait
{
    public SecondsWait(float seconds, bool realTime)
    {
        Seconds = seconds;
        RealTime = realTime;
    }

    public new float Seconds { get; }

    public bool RealTime { get; }
}
