namespace Quietbrook.Platform.Engine;

/// <summary>The clock of the running game; the host advances it once per frame.</summary>
public sealed class GameTime
{
    private float _accumulator;
    private double _time;
    private double _unscaledTime;
    private long _fixedSteps;

    /// <summary>Seconds of scaled time the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time the current frame covers.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time => (float)_time;

    /// <summary>Real seconds since start.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Scaled seconds since start, at full precision: timers compare against this, never the float.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Real seconds since start, at full precision.</summary>
    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Multiplier of scaled time; 0 stops it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time at the latest fixed step; advances in whole steps.</summary>
    public float FixedTime => (float)(_fixedSteps * (double)FixedDeltaTime);

    /// <summary>Number of the current frame, from 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>At most this many fixed steps run in one frame; a longer backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        var scale = TimeScale < 0f ? 0f : TimeScale;
        DeltaTime = realDelta * scale;
        _time += DeltaTime;
        _accumulator += DeltaTime;
    }

    /// <summary>
    /// Moves both clocks on by a stretch in which no frame ran (the host waited for input or a timer):
    /// timers and waits see it, but it is in no frame's delta, so nothing animates across it. Fixed
    /// steps are not owed for it either.
    /// </summary>
    internal void Skip(double realSeconds)
    {
        if (!(realSeconds > 0))
        {
            return;
        }
        _unscaledTime += realSeconds;
        _time += realSeconds * (TimeScale < 0f ? 0f : TimeScale);
    }

    /// <summary>Takes one fixed step if one is due.</summary>
    internal bool TryFixedStep(ref int steps)
    {
        if (_accumulator < FixedDeltaTime || FixedDeltaTime <= 0f)
        {
            return false;
        }
        if (steps >= MaxFixedStepsPerFrame)
        {
            _accumulator = 0f;
            return false;
        }
        steps++;
        _accumulator -= FixedDeltaTime;
        _fixedSteps++;
        return true;
    }
}
