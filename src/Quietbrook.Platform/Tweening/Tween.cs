namespace Quietbrook.Platform.Tweening;

/// <summary>
/// A value changing over time. Tweens run in scaled time unless marked unscaled, start from the
/// value they find when they first run, and end exactly on their end value.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;
    private double _elapsed;
    private int _completedLoops;
    private bool _begun;
    internal Tweener? Owner;
    internal int CreatedFrame = -1;
    internal Sequence? Parent;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = duration < 0f ? 0f : duration;
    }

    /// <summary>What the tween acts on; <see cref="Tweener.Kill(object, bool)"/> finds it by this.</summary>
    public object? Target { get; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }

    /// <summary>The easing curve.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How loops repeat.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween follows real time, whatever the time scale.</summary>
    public bool Unscaled { get; private set; }

    /// <summary>True while the tween advances.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>True once it has reached its end (and its completion callback ran).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once it was killed or completed: it no longer runs.</summary>
    public bool IsKilled { get; internal set; }

    internal Action? completed;

    /// <summary>Chooses the easing curve.</summary>
    public Tween SetEase(Ease value)
    {
        Ease = value;
        return this;
    }

    /// <summary>Repeats the tween; -1 repeats forever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count == 0 ? 1 : count;
        LoopType = type;
        return this;
    }

    /// <summary>Makes the tween follow real time.</summary>
    public Tween SetUnscaled(bool value = true)
    {
        Unscaled = value;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (never when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        completed += callback;
        return this;
    }

    /// <summary>Starts or resumes it.</summary>
    public Tween Play()
    {
        IsPlaying = true;
        return this;
    }

    /// <summary>Pauses it where it is.</summary>
    public Tween Pause()
    {
        IsPlaying = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }
        if (complete)
        {
            Complete();
        }
        IsKilled = true;
    }

    /// <summary>Seconds elapsed in the current run (loops included).</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Total length: duration times loops, or infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Advances by dt seconds; returns true when the tween has finished.</summary>
    internal bool Advance(double dt)
    {
        if (IsKilled)
        {
            return true;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        _elapsed += dt;
        if (Duration <= 0f)
        {
            Complete();
            return true;
        }
        while (true)
        {
            var inLoop = _elapsed - (double)_completedLoops * Duration;
            if (inLoop + Epsilon < Duration)
            {
                ApplyLoopProgress((float)(inLoop / Duration));
                return false;
            }
            _completedLoops++;
            if (Loops >= 0 && _completedLoops >= Loops)
            {
                Complete();
                return true;
            }
            if (LoopType == LoopType.Restart)
            {
                Apply(1f);
                LoopRestarted();
            }
        }
    }

    private void ApplyLoopProgress(float t)
    {
        // The way back plays the way out in reverse, so an eased pulse slows down where it sped up.
        var backwards = LoopType == LoopType.Yoyo && (_completedLoops & 1) == 1;
        Apply(EaseCurves.Evaluate(Ease, backwards ? 1f - t : t));
    }

    private void Complete()
    {
        if (IsComplete)
        {
            return;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        var endsBackwards = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        Apply(endsBackwards ? 0f : 1f);
        IsComplete = true;
        IsKilled = true;
        completed?.Invoke();
    }

    /// <summary>Resets to the start so a sequence can run it again.</summary>
    internal void Rewind()
    {
        _elapsed = 0;
        _completedLoops = 0;
        IsComplete = false;
        IsKilled = false;
    }

    /// <summary>Captures the start value, the first time the tween runs.</summary>
    protected abstract void Begin();

    /// <summary>Applies eased progress: 0 is the start value, 1 the end value.</summary>
    protected abstract void Apply(float eased);

    /// <summary>Called when a restarting loop begins again.</summary>
    protected virtual void LoopRestarted() => Apply(0f);
}
