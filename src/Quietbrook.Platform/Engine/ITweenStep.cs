namespace Quietbrook.Platform.Engine;

/// <summary>
/// The tweens and delayed calls as the frame sees them: the runtime runs them after the routines,
/// asks them whether the next frame moves, and drops what a destroyed object had running. The
/// tweening library stands on the runtime, so the runtime knows it only through this.
/// </summary>
internal interface ITweenStep
{
    /// <summary>Moves every tween and runs the delayed calls that are due.</summary>
    void Update(float scaledDelta, float realDelta);

    /// <summary>True when a tween or sequence will change something in the next frame.</summary>
    bool AnyMoving(bool scaledTimeRuns);

    /// <summary>The real time the next waiting delayed call is due at, or infinity.</summary>
    double NextDue();

    /// <summary>Stops everything running on a target.</summary>
    int Kill(object target, bool complete);
}
