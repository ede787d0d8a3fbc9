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
        var before = runtime.Time.UnscaledTimeAsDouble;

        var dt = new FramePacer(runtime).Step(start, now, quiet);

        Assert.Equal(step, dt, 5);
        Assert.Equal(skipped, runtime.Time.UnscaledTimeAsDouble - before, 5);
    }

    [Fact]
    public void A_start_whose_scene_comes_from_a_late_worker_is_waited_for_past_the_quick_frames()
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("First", _ => { });
        // A busy machine's worker: it answers only once the start has run well past its quick frames.
        const int answersAfter = FramePacer.QuickStartFrames + 15;
        var worker = new Thread(() =>
        {
            while (runtime.Time.FrameCount < answersAfter)
            {
                Thread.Sleep(1);
            }
            runtime.Dispatcher.Post(() => runtime.Scenes.LoadSceneAsync("First"));
        })
        { IsBackground = true };
        worker.Start();
        // Only a bound for a start that never comes: the worker's answer, not the time, ends it.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var ran = new FramePacer(runtime).RunUntilASceneIsActive(() => false, () => clock.Elapsed.TotalSeconds, 120);

        Assert.Equal("First", runtime.Scenes.Active?.Name);
        Assert.InRange(ran, answersAfter + 1, answersAfter + 60);
    }

    [Theory]
    // Stopped (the game quit), or out of time: the start is shown as it is, however few frames it ran.
    [InlineData(true, 0.0, 0)]
    // Four seconds, of which each look at the clock takes one.
    [InlineData(false, 1.0, 3)]
    public void A_start_that_brings_no_scene_ends_when_stopped_or_out_of_time(bool stopped, double secondsPerFrame, int expected)
    {
        var runtime = new Runtime();
        var now = 0.0;

        var ran = new FramePacer(runtime).RunUntilASceneIsActive(() => stopped, () => now += secondsPerFrame, 4);

        Assert.Equal(expected, ran);
        Assert.Null(runtime.Scenes.Active);
    }
}
