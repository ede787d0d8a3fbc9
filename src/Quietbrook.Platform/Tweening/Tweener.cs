using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tweening;

/// <summary>Runs tweens, sequences and delayed calls once per frame, on the main thread.</summary>
public sealed class Tweener : ITweenStep
{
    private const double Epsilon = 1e-6;
    private readonly List<Tween> _active = new();
    private readonly List<DelayedCall> _delayed = new();
    private readonly Runtime _runtime;
    private long _order;

    internal Tweener(Runtime runtime)
    {
        _runtime = runtime;
    }

    // Delayed calls follow the frame's own clock, so a call made during a frame's updates counts
    // from that frame, exactly as a routine's real-time wait does.
    private double RealNow => _runtime.Time.UnscaledTimeAsDouble;

    /// <summary>Number of tweens and sequences running or paused.</summary>
    public int Count => _active.Count;

    /// <summary>Number of delayed calls waiting.</summary>
    public int DelayedCount => _delayed.Count;

    /// <summary>True when a tween or sequence will change something in the next frame.</summary>
    internal bool AnyMoving(bool scaledTimeRuns)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Parent == null && !t.IsKilled && t.IsPlaying && (t.Unscaled || scaledTimeRuns))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The real time the next waiting delayed call is due at, or infinity.</summary>
    internal double NextDue()
    {
        for (var i = 0; i < _delayed.Count; i++)
        {
            if (!_delayed[i].IsDone)
            {
                return _delayed[i].Due;
            }
        }
        return double.PositiveInfinity;
    }

    /// <summary>Tweens a float through a getter and setter.</summary>
    public Tween To(object? target, Func<float> get, Action<float> set, float end, float duration) =>
        Add(new FloatTween(target, get, set, end, duration));

    /// <summary>Tweens a vector through a getter and setter.</summary>
    public Tween To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(new VectorTween(target, get, set, end, duration, Vector3.One));

    /// <summary>Tweens the axes of a vector where the mask is not 0.</summary>
    public Tween To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, Vector3 mask) =>
        Add(new VectorTween(target, get, set, end, duration, mask));

    /// <summary>Shakes a vector around its value and back.</summary>
    public Tween Punch(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(target, get, set, punch, duration, vibrato, elasticity));

    /// <summary>Makes an empty sequence, paused until played.</summary>
    public Sequence Sequence(object? target = null)
    {
        var s = new Sequence(target);
        Add(s);
        return s;
    }

    /// <summary>Calls back after a delay of real time. Calls due in the same frame run in the order of their due times.</summary>
    public DelayedCall DelayedCall(float delaySeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new DelayedCall(RealNow + Math.Max(0f, delaySeconds), _order++, callback);
        // Keep the list sorted by due time, then by order of creation.
        var i = _delayed.Count;
        while (i > 0 && _delayed[i - 1].Due > call.Due)
        {
            i--;
        }
        _delayed.Insert(i, call);
        return call;
    }

    /// <summary>Kills every tween (and sequence holding one) whose target is this object; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsKilled)
            {
                continue;
            }
            if (ReferenceEquals(t.Target, target) || (t is Sequence s && s.Holds(target)))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>True when a live tween acts on the target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _active)
        {
            if (!t.IsKilled && (ReferenceEquals(t.Target, target) || (t is Sequence s && s.Holds(target))))
            {
                return true;
            }
        }
        return false;
    }

    private Tween Add(Tween t)
    {
        t.Owner = this;
        t.CreatedFrame = _runtime.Time.FrameCount;
        _active.Add(t);
        return t;
    }

    void ITweenStep.Update(float scaledDelta, float realDelta) => Update(scaledDelta, realDelta);

    bool ITweenStep.AnyMoving(bool scaledTimeRuns) => AnyMoving(scaledTimeRuns);

    double ITweenStep.NextDue() => NextDue();

    internal void Update(float scaledDelta, float realDelta)
    {
        RunDelayed();
        var n = _active.Count;
        var frame = _runtime.Time.FrameCount;
        var removed = false;
        for (var i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.Parent != null || t.IsKilled)
            {
                removed = true;
                continue;
            }
            if (!t.IsPlaying || t.CreatedFrame == frame)
            {
                // A tween made during this frame's updates first moves in the next frame.
                continue;
            }
            if (t.Advance(t.Unscaled ? realDelta : scaledDelta))
            {
                removed = true;
            }
        }
        if (removed)
        {
            _active.RemoveAll(static t => t.Parent != null || t.IsKilled);
        }
    }

    private void RunDelayed()
    {
        // A call made by a running call with no delay still runs in this frame, after those already due.
        while (_delayed.Count > 0 && _delayed[0].Due <= RealNow + Epsilon)
        {
            var call = _delayed[0];
            _delayed.RemoveAt(0);
            if (call.IsDone)
            {
                continue;
            }
            call.IsDone = true;
            try
            {
                call.Callback();
            }
            catch (Exception e)
            {
                Log.Error($"Delayed call failed: {e}");
            }
        }
    }
}
