/*
 * Checks when calls made with Tweens.DelayedCall fire, in what order, and what happens when one is
 * killed or throws. Tests advance a World frame by frame, or give its runtime one long frame, and
 * the callbacks record names or frame numbers. Sixty steps make one second, so a delay of 0.5 is
 * expected 30 frames after the call was made. DelayedCount tells how many calls are still waiting.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tests.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.Tests.Tweening;

public class DelayedCallTests
{
    /// <summary>
    /// A time scale of 0 must not hold the calls back. The large frame counts test rounding:
    /// 245,700 frames are 4,095 seconds, so the next 120 run past 4,096, where the gap between
    /// neighbouring floats doubles, and 7,600 frames lead past 128 seconds in the same way.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(3f, 0)]
    [InlineData(1f, 7_600)]
    [InlineData(1f, 245_700)]
    public void A_one_second_call_fires_sixty_frames_on_whatever_the_time_scale_and_however_long_the_game_has_run(float timeScale, int framesBefore)
    {
        var w = new World();
        w.Step(framesBefore);
        w.runtime.Time.TimeScale = timeScale;
        var firedAt = new List<int>();
        var start = w.frame;
        for (var i = 0; i < 120; i++)
        {
            // Declared inside the loop, so each callback captures its own starting frame and
            // measures its own delay.
            var made = w.frame;
            w.runtime.Tweens.DelayedCall(1f, () => firedAt.Add(w.frame - made));
            w.Step();
        }
        // The last call has had one step in the loop and needs 59 more; 61 leaves a small margin.
        w.Step(61);

        Assert.Equal(Enumerable.Repeat(60, 120), firedAt);
        Assert.Equal(0, w.runtime.Tweens.DelayedCount);
        Assert.True(w.frame > start);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_in_the_order_of_their_due_times_then_of_their_making()
    {
        var w = new World();
        var order = new List<string>();
        var tweens = w.runtime.Tweens;
        tweens.DelayedCall(0.5f, () => order.Add("0.5"));
        tweens.DelayedCall(0.2f, () => order.Add("0.2 first"));
        tweens.DelayedCall(0.35f, () => order.Add("0.35"));
        tweens.DelayedCall(0.2f, () => order.Add("0.2 second"));
        tweens.DelayedCall(2f, () => order.Add("2"));

        // One frame of a whole second makes four calls due together, so only sorting by due time
        // can give the expected order. The two of 0.2 keep the order they were made in, and the
        // call of 2 seconds stays waiting.
        w.runtime.Frame(1f);

        Assert.Equal(["0.2 first", "0.2 second", "0.35", "0.5"], order);
        Assert.Equal(1, tweens.DelayedCount);
    }

    [Fact]
    public void Calls_fire_frame_by_frame_in_due_order()
    {
        var w = new World();
        var fired = new List<(string name, int frame)>();
        var start = w.frame;
        // The longer call is made first, so firing in order of creation would fail the test.
        w.runtime.Tweens.DelayedCall(3f, () => fired.Add(("3 s", w.frame - start)));
        w.runtime.Tweens.DelayedCall(1f, () => fired.Add(("1 s", w.frame - start)));

        w.host.RunSeconds(3.5);

        Assert.Equal([("1 s", 60), ("3 s", 180)], fired);
    }

    [Fact]
    public void A_call_made_by_a_running_call_without_delay_runs_in_the_same_frame()
    {
        var w = new World();
        var fired = new List<string>();
        w.runtime.Tweens.DelayedCall(0.5f, () =>
        {
            fired.Add($"outer {w.frame}");
            w.runtime.Tweens.DelayedCall(0f, () => fired.Add($"inner {w.frame}"));
            // Its delay counts from the moment the outer call runs: 30 frames plus another 30
            // gives frame 60.
            w.runtime.Tweens.DelayedCall(0.5f, () => fired.Add($"later {w.frame}"));
        });
        var start = w.frame;

        w.Step(61);

        Assert.Equal([$"outer {start + 30}", $"inner {start + 30}", $"later {start + 60}"], fired);
    }

    [Fact]
    public void A_call_and_a_tween_of_the_same_length_made_together_in_an_update_end_a_second_later_in_the_same_frame()
    {
        var w = new World();
        var p = w.ProbeRoot("Maker");
        var ends = new List<string>();
        // Makes both from inside a frame's update, not between frames, and clears itself at once
        // so that only one pair is made.
        p.onUpdate = () =>
        {
            p.onUpdate = null;
            w.runtime.Tweens.DelayedCall(1f, () => ends.Add($"call {w.frame}"));
            w.Root("Box").Transform.MoveLocalX(1f, 1f).OnComplete(() => ends.Add($"tween {w.frame}"));
        };
        w.Step();
        // Read after the step, so it names the frame in which the update made the pair.
        var made = w.frame;

        w.Step(70);

        // 60 frames of 1/60 s: the same count a routine's one-second wait takes.
        Assert.Equal([$"call {made + 60}", $"tween {made + 60}"], ends);
    }

    [Fact]
    public void A_killed_call_never_runs()
    {
        var w = new World();
        var ran = false;
        var call = w.runtime.Tweens.DelayedCall(0.1f, () => ran = true);

        call.Kill();
        // The call would have been due after 6 frames, so 30 are ample to show that it stays dead.
        w.Step(30);

        Assert.False(ran);
        Assert.True(call.IsDone);
        Assert.Equal(0, w.runtime.Tweens.DelayedCount);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_others_still_run()
    {
        var w = new World();
        using var cap = Log.Capture();
        var ran = false;
        // Both calls are due at once and run in the order they were made, so the throwing one
        // comes first and the second proves that the frame went on.
        w.runtime.Tweens.DelayedCall(0f, () => throw new InvalidOperationException("delayed boom"));
        w.runtime.Tweens.DelayedCall(0f, () => ran = true);

        w.Step();

        Assert.True(ran);
        Assert.Single(cap.Lines, l => l.Contains("delayed boom", StringComparison.Ordinal));
    }
}
