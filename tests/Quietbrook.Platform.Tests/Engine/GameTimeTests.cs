/*
 * Checks the runtime's clocks: scaled against real time, how many fixed steps a frame runs, and
 * what odd frame lengths do. HeadlessHost runs frames of one fixed length, while direct calls to
 * Runtime.Frame let a test choose its own. Fixed steps are counted through the callback of a
 * FixedCounter in the persistent scene.
 */
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public class GameTimeTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Scaled_time_follows_the_time_scale_and_real_time_does_not(float scale)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        runtime.Time.TimeScale = scale;

        host.Run(60);

        // A negative scale counts as 0, so scaled time stops but does not run backwards.
        var effective = Math.Max(0f, scale);
        Assert.Equal(1.0, runtime.Time.UnscaledTimeAsDouble, 5);
        Assert.Equal(effective, runtime.Time.TimeAsDouble, 5);
        Assert.Equal(HeadlessHost.FrameSeconds, runtime.Time.UnscaledDeltaTime);
        Assert.Equal(HeadlessHost.FrameSeconds * effective, runtime.Time.DeltaTime);
        Assert.Equal(60, runtime.Time.FrameCount);
    }

    [Theory]
    [InlineData(60, 1f, 50)]
    [InlineData(600, 1f, 500)]
    [InlineData(60, 0.5f, 25)]
    [InlineData(60, 0f, 0)]
    public void Fixed_steps_keep_pace_with_scaled_time(int frames, float scale, int expectedSteps)
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        runtime.Time.TimeScale = scale;
        var steps = 0;
        var counter = new SceneObject("Counter", runtime.Scenes.Persistent).AddComponent<FixedCounter>();
        counter.onStep = () => steps++;
        // One frame settles the counter before counting starts; the count and the starting
        // FixedTime are both taken after it.
        host.Step();
        steps = 0;
        var fixedBefore = runtime.Time.FixedTime;

        host.Run(frames);

        // The steps due are scaled seconds / 0.02: 60 frames at half speed are 0.5 seconds, so 25
        // steps.
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(fixedBefore + expectedSteps * 0.02, runtime.Time.FixedTime, 4);
    }

    [Fact]
    public void A_long_stall_runs_no_more_than_the_capped_number_of_fixed_steps()
    {
        var runtime = new Runtime();
        var counter = new SceneObject("Counter", runtime.Scenes.Persistent).AddComponent<FixedCounter>();
        var steps = 0;
        counter.onStep = () => steps++;
        runtime.Frame(1f / 60f);
        steps = 0;

        // Five seconds would owe 250 steps of 0.02, far more than one frame may run.
        runtime.Frame(5f);
        Assert.Equal(runtime.Time.MaxFixedStepsPerFrame, steps);

        // The backlog is dropped, not carried into the following frames.
        steps = 0;
        // This frame is worth exactly one step, so any backlog carried over would show as extra
        // steps.
        runtime.Frame(0.02f);
        Assert.Equal(1, steps);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_frame_length_counts_as_no_time(float delta)
    {
        var runtime = new Runtime();
        runtime.Frame(delta);

        // Neither a negative nor a NaN length may reach the clocks, where NaN would spoil every
        // later sum. The frame still counts.
        Assert.Equal(0.0, runtime.Time.UnscaledTimeAsDouble);
        Assert.Equal(0f, runtime.Time.DeltaTime);
        Assert.Equal(1, runtime.Time.FrameCount);
    }

    [Fact]
    public void RunSeconds_runs_whole_frames_covering_the_time()
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);

        host.RunSeconds(1.0);
        Assert.Equal(60, host.Frames);
        // 0.01 seconds is less than one frame of 1/60, but the time asked for must be covered, so
        // one whole frame runs.
        host.RunSeconds(0.01);
        Assert.Equal(61, host.Frames);
    }
}
