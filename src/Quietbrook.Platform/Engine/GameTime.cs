namespace Quietbrook.Platform.Engine;

/// <summary>The clock of the running game; the host advances it once per frame.</summary>
public sealed class GameTime
{
    private float _accumulator;
    private double _time;
    private double _unscaledTime;
    private long _fixedSteps;

    /// <summary>Seconds of scaled time the current frame covers.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Seconds of real time the current frame covers.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float time => (float)_time;

    /// <summary>Real seconds since start.</summary>
    public float unscaledTime => (float)_unscaledTime;

    /// <summary>Scaled seconds since start, at full precision: timers compare against this, never the float.</summary>
    public double timeAsDouble => _time;

    /// <summary>Real seconds since start, at full precision.</summary>
    public double unscaledTimeAsDouble => _unscaledTime;

    /// <summary>Multiplier of scaled time; 0 stops it.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time at the latest fixed step; advances in whole steps.</summary>
    public float fixedTime => (float)(_fixedSteps * (double)fixedDeltaTime);

    /// <summary>Number of the current frame, from 1.</summary>
    public int frameCount { get; private set; }

    /// <summary>At most this many fixed steps run in one frame; a longer backlog is dropped.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 8;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }
        frameCount++;
        unscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        var scale = timeScale < 0f ? 0f : timeScale;
        deltaTime = realDelta * scale;
        _time += deltaTime;
        _accumulator += deltaTime;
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
        _time += realSeconds * (timeScale < 0f ? 0f : timeScale);
    }

    /// <summary>Takes one fixed step if one is due.</summary>
    internal bool TryFixedStep(ref int steps)
    {
        if (_accumulator < fixedDeltaTime || fixedDeltaTime <= 0f)
        {
            return false;
        }
        if (steps >= maxFixedStepsPerFrame)
        {
            _accumulator = 0f;
            return false;
        }
        steps++;
        _accumulator -= fixedDeltaTime;
        _fixedSteps++;
        return true;
    }
}
