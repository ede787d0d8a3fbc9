namespace Quietbrook.Platform.Engine;

/// <summary>
/// How a host that follows a clock paces its frames: one a step (a sixtieth) while something moves;
/// while nothing does, one wait until the next thing is due, after which the clocks catch up so timers
/// fall due but the frame covers a single step, as if it followed the last at once. The clock is
/// handed in, so the pacing of a real window is tested on a clock a test moves.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The steady rate's step, in seconds.</summary>
    public const double Slot = 1.0 / 60.0;

    /// <summary>The longest step a frame covers: a stall (a dragged window, a slow disk) must not fling tweens forward.</summary>
    public const float LongestFrame = 0.1f;

    /// <summary>Frames a start runs back to back before it waits for its workers' answers between frames.</summary>
    public const int QuickStartFrames = 30;

    private readonly Runtime _runtime;

    public FramePacer(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// When the frame after the one that began at <paramref name="frameStart"/> is due, on the host's
    /// clock, and whether nothing moves until then (a quiet wait, which input or posted work may cut
    /// short). A run that ends after <paramref name="exitAfter"/> seconds of the game's clock (0: never)
    /// is woken for its end. A simulated press waiting for the next frame (<paramref name="pressPending"/>)
    /// makes it due at once.
    /// </summary>
    public (double due, bool quiet) NextDue(double frameStart, double exitAfter = 0, bool pressPending = false)
    {
        var untilDue = pressPending ? 0 : _runtime.SecondsToNextFrame();
        var due = frameStart + Math.Max(Slot, untilDue);
        if (exitAfter > 0)
        {
            // The game's clock moves on by the time a quiet wait takes.
            due = Math.Min(due, frameStart + Math.Max(0.0, exitAfter - _runtime.Time.UnscaledTimeAsDouble));
        }
        return (due, untilDue > Slot);
    }

    /// <summary>
    /// The step the next frame covers, once the wait after the frame that began at
    /// <paramref name="frameStart"/> ended at <paramref name="now"/>; a quiet wait's time moves the
    /// clocks on without a frame of its own.
    /// </summary>
    public float Step(double frameStart, double now, bool quiet)
    {
        var elapsed = now - frameStart;
        if (quiet && elapsed > Slot)
        {
            _runtime.Skip(elapsed - Slot);
            elapsed = Slot;
        }
        return (float)Math.Min(LongestFrame, elapsed);
    }

    /// <summary>
    /// Runs the frames that compose the game and load its first scene, one step each, until a scene
    /// is active, <paramref name="stop"/> holds or <paramref name="mostSeconds"/> of
    /// <paramref name="clock"/> have passed; returns the frames run. A start waits on workers (the
    /// save read ahead, the ad network's and the advertising id's answers) that a busy machine runs
    /// late, after any number of frames: past the first few, each frame waits for posted work, a step
    /// at most, so the frames neither give up on a start that is still coming nor spin meanwhile.
    /// </summary>
    public int RunUntilASceneIsActive(Func<bool> stop, Func<double> clock, double mostSeconds)
    {
        var start = clock();
        var frames = 0;
        while (_runtime.Scenes.Active == null && !stop() && clock() - start < mostSeconds)
        {
            if (frames >= QuickStartFrames)
            {
                _runtime.Dispatcher.WaitForWork(TimeSpan.FromSeconds(Slot));
            }
            _runtime.Frame((float)Slot);
            frames++;
        }
        return frames;
    }
}
