using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public class FramePacerTests
{
    [Theory]
    // frame start, wait's end, quiet: the step the next frame covers, and how far the clocks skip without a frame.
    [InlineData(10.0, 10.0 + 1.0 / 60, false, 1.0 / 60, 0.0)]
    // A slow frame while something moves covers the time it took: a tween keeps to the clock.
    [InlineData(10.0, 10.05, false, 0.05, 0.0)]
    // A stall is one long step at most.
    [InlineData(10.0, 12.0, false, 0.1, 0.0)]
    // A quiet wait: the clocks catch up, the frame covers one step.
    [InlineData(10.0, 15.0, true, 1.0 / 60, 5.0 - 1.0 / 60)]
    [InlineData(10.0, 10.0 + 1.0 / 60, true, 1.0 / 60, 0.0)]
    public void The_next_frame_covers_what_passed_and_a_quiet_wait_moves_the_clocks_on(double start, double now, bool quiet, double step, double skipped)
    {
        var runtime = new Runtime();
        var before = runtime.time.unscaledTimeAsDouble;

        var dt = new FramePacer(runtime).Step(start, now, quiet);

        Assert.Equal(step, dt, 5);
        Assert.Equal(skipped, runtime.time.unscaledTimeAsDouble - before, 5);
    }
}
