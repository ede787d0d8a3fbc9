namespace Quietbrook.Platform.Engine;

/// <summary>Steps simulated time at a fixed 1/60 s per frame, as fast as the machine can.</summary>
public sealed class HeadlessHost
{
    /// <summary>Length of one simulated frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(Runtime runtime) => Runtime = runtime;

    /// <summary>The runtime it drives.</summary>
    public Runtime Runtime { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Simulated seconds run so far.</summary>
    public double SimulatedSeconds => Frames * (double)FrameSeconds;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Runtime.Frame(FrameSeconds);
        Frames++;
    }

    /// <summary>Runs a number of frames, or fewer when <paramref name="stop"/> says so after a frame.</summary>
    public void Run(long count, Func<bool>? stop = null)
    {
        for (long i = 0; i < count; i++)
        {
            Step();
            if (stop != null && stop())
            {
                return;
            }
        }
    }

    /// <summary>Runs frames covering at least this many simulated seconds.</summary>
    public void RunSeconds(double seconds) => Run((long)Math.Ceiling(seconds / FrameSeconds - 1e-6));
}
