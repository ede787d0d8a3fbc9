using System.Collections;

namespace Quietbrook.Platform.Engine;

/// <summary>Steps every running routine at its point in the frame.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private double _scaledNow;
    private double _realNow;

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>Number of routines still running.</summary>
    public int Count => _routines.Count;

    internal Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body, owner);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        r.IsDone = true;
        r.Stack.Clear();
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                Stop(r);
            }
        }
    }

    internal void StopAllOn(SceneObject o)
    {
        foreach (var r in _routines)
        {
            if (r.Owner is not null && ReferenceEquals(r.Owner.SceneObject, o))
            {
                Stop(r);
            }
        }
    }

    /// <summary>
    /// When the next frame must run for a routine, in real time: at once (one waits for a frame, the
    /// end of one, or a routine that has ended), at the earliest wait in seconds, or never (infinity).
    /// </summary>
    internal double NextDue(GameTime time)
    {
        var due = double.PositiveInfinity;
        var scale = time.TimeScale;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                continue;
            }
            switch (r.WakeOn)
            {
                case RoutineWake.RealTime:
                    due = Math.Min(due, r.WakeTime);
                    break;
                case RoutineWake.ScaledTime when scale > 0f:
                    due = Math.Min(due, time.UnscaledTimeAsDouble + (r.WakeTime - time.TimeAsDouble) / scale);
                    break;
                case RoutineWake.ScaledTime:
                    break;
                case RoutineWake.Routine when !r.WaitingFor!.IsDone:
                    break;
                default:
                    return double.NegativeInfinity;
            }
        }
        return due;
    }

    /// <summary>Resumes routines waiting for a frame or for time; runs after the frame updates.</summary>
    internal void StepFrame()
    {
        var time = _runtime.Time;
        _scaledNow = time.TimeAsDouble;
        _realNow = time.UnscaledTimeAsDouble;
        var frame = time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                continue;
            }
            var due = r.WakeOn switch
            {
                RoutineWake.NextFrame => frame >= r.WakeFrame,
                RoutineWake.ScaledTime => _scaledNow >= r.WakeTime,
                RoutineWake.RealTime => _realNow >= r.WakeTime,
                RoutineWake.Routine => r.WaitingFor!.IsDone,
                _ => false,
            };
            if (due)
            {
                Advance(r);
            }
        }
    }

    /// <summary>Resumes routines waiting for the end of the frame; runs after drawing.</summary>
    internal void StepEndOfFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.WakeOn == RoutineWake.EndOfFrame && r.WakeFrame <= _runtime.Time.FrameCount)
            {
                Advance(r);
            }
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        var time = _runtime.Time;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {r.Owner?.ToString() ?? "dispatcher"} failed: {e}");
                Stop(r);
                return;
            }
            if (r.IsDone)
            {
                // Stopped from inside its own step.
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.WakeOn = RoutineWake.NextFrame;
                    r.WakeFrame = time.FrameCount + 1;
                    return;
                case EndOfFrameWait:
                    r.WakeOn = RoutineWake.EndOfFrame;
                    r.WakeFrame = time.FrameCount;
                    return;
                case SecondsWait s:
                    r.WakeOn = s.RealTime ? RoutineWake.RealTime : RoutineWake.ScaledTime;
                    // Single-precision totals round differently on either side of a power of two and would wake a frame late.
                    r.WakeTime = (s.RealTime ? time.UnscaledTimeAsDouble : time.TimeAsDouble) + s.Seconds;
                    return;
                case Routine other:
                    if (!other.IsDone)
                    {
                        r.WakeOn = RoutineWake.Routine;
                        r.WaitingFor = other;
                        return;
                    }
                    continue;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Anything else is treated as a plain next-frame wait.
                    r.WakeOn = RoutineWake.NextFrame;
                    r.WakeFrame = time.FrameCount + 1;
                    return;
            }
        }
        r.IsDone = true;
    }
}
