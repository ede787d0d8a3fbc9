/*
 * Exercises SecondsToNextFrame, which a host can use to decide how long to sleep, and WaitForWork,
 * which lets a post cut that sleep short. The table-driven test sets up one source of activity on
 * a warmed-up World, runs a single frame and compares the answer with the expected wait. The other
 * tests cover work that begins late in a frame, time passed over with Skip, and a post from
 * another thread. Answers are in real seconds, with positive infinity meaning that no frame is
 * due.
 */
using System.Collections;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.Engine;

/// <summary>
/// After a frame the runtime says when the next one has anything to do: at once while something
/// moves, at the next timer while only timers wait, never while only input could change anything.
/// </summary>
public class NextFrameTests
{
    /// <summary>
    /// Expected values are real seconds counted from the moment the case is set up, before the
    /// measured frame runs. A scaled wait is divided by the time scale: 2 s at 0.5 gives 4, and at
    /// 0 it is never due. The names must match the switch labels in the test; "nothing" has no
    /// label and leaves the world as it is.
    /// </summary>
    public static TheoryData<string, double> Cases => new()
    {
        { "nothing", double.PositiveInfinity },
        { "delayed call 3 s", 3 },
        { "killed delayed call", double.PositiveInfinity },
        { "real-time wait 2 s", 2 },
        { "scaled wait 2 s at half speed", 4 },
        { "scaled wait while time stands", double.PositiveInfinity },
        { "wait for the next frame", 0 },
        { "tween", 0 },
        { "paused sequence", double.PositiveInfinity },
        { "scaled tween while time stands", double.PositiveInfinity },
        { "frame asked for", 0 },
        { "posted work", 0 },
        { "wake source 1.5 s", 1.5 },
        { "typing", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_frame_is_due_when_something_moves_or_a_timer_falls_due(string what, double expected)
    {
        var w = new World();
        w.Step(10);
        var now = w.runtime.Time.UnscaledTimeAsDouble;
        var o = w.Root("O");
        // Present in all the cases, "nothing" included, so a component that merely has an Update
        // must not make a frame due.
        var p = o.AddComponent<Updater>();
        switch (what)
        {
            case "delayed call 3 s":
                w.runtime.Tweens.DelayedCall(3f, () => { });
                break;
            case "killed delayed call":
                w.runtime.Tweens.DelayedCall(3f, () => { }).Kill();
                break;
            case "real-time wait 2 s":
                p.StartRoutine(Waiting(Wait.RealSeconds(2f)));
                break;
            case "scaled wait 2 s at half speed":
                w.runtime.Time.TimeScale = 0.5f;
                p.StartRoutine(Waiting(Wait.Seconds(2f)));
                break;
            case "scaled wait while time stands":
                w.runtime.Time.TimeScale = 0f;
                p.StartRoutine(Waiting(Wait.Seconds(2f)));
                break;
            case "wait for the next frame":
                p.StartRoutine(EveryFrame());
                break;
            case "tween":
                o.Transform.MoveLocalY(10f, 1f);
                break;
            case "paused sequence":
                // The sequence is created but never started, so it must not ask for frames.
                w.runtime.Tweens.Sequence(o);
                break;
            case "scaled tween while time stands":
                w.runtime.Time.TimeScale = 0f;
                o.Transform.MoveLocalY(10f, 1f);
                break;
            case "frame asked for":
                p.onUpdate = () => w.runtime.RequestFrame();
                break;
            case "posted work":
                // Posted from Update because the dispatcher step of that frame is already over;
                // the work is still queued when the wait is read. Posted before the step, it would
                // have been run and gone.
                p.onUpdate = () => w.runtime.Dispatcher.Post(() => { });
                break;
            case "wake source 1.5 s":
                // A wake source returns a point on the unscaled clock, not a duration, hence the
                // addition to now.
                w.runtime.AddWakeSource(() => now + 1.5);
                break;
            case "typing":
                new SceneObject("T", w.scene, rect: true).AddComponent<Text>().SceneObject.AddComponent<TypewriterText>().ShowText("Hello there", 0.05f);
                break;
        }
        w.Step();

        var left = w.runtime.SecondsToNextFrame();

        // For an expected 0 the range below shrinks to exactly 0, since the lower bound is
        // clamped. For 3 it runs from about 2.983 to 3.
        if (double.IsPositiveInfinity(expected))
        {
            Assert.True(double.IsPositiveInfinity(left), $"{what}: {left}");
        }
        else
        {
            // The frame just run took a sixtieth of a second of the wait.
            Assert.InRange(left, Math.Max(0, expected - 1.0 / 60 - 1e-6), expected);
        }
    }

    [Fact]
    public void A_typewriter_started_after_the_updates_still_asks_for_the_next_frame()
    {
        var w = new World();
        var typing = new SceneObject("T", w.scene, rect: true).AddComponent<Text>().SceneObject.AddComponent<TypewriterText>();
        w.Step();
        // As a conversation's pause does: a delayed call, which runs after every update of the frame.
        w.runtime.Tweens.DelayedCall(0f, () => typing.ShowText("Hello there", 0.05f));
        w.Step();

        // The typewriter's own update for this frame had passed before ShowText was called, so the
        // request for a frame has to come from starting the text, not from updating it.
        Assert.Equal(0, w.runtime.SecondsToNextFrame());
    }

    [Fact]
    public void Skipped_time_makes_timers_fall_due_in_the_next_frame_without_a_long_frame()
    {
        var w = new World();
        var fired = 0;
        var deltas = new List<float>();
        var p = w.Root("P").AddComponent<Updater>();
        p.onUpdate = () => deltas.Add(w.runtime.Time.DeltaTime);
        w.runtime.Tweens.DelayedCall(3f, () => fired++);
        w.Step();
        var wait = w.runtime.SecondsToNextFrame();
        // Drops the delta of the setup frame, so that the list holds just the frame that follows
        // the skip.
        deltas.Clear();

        // One frame has passed, so wait is 3 - 1/60. Skipping all but a sixtieth of it leaves the
        // last sixtieth to Frame, which brings the total to 3 s and fires the call, while
        // DeltaTime stays at 1/60.
        w.runtime.Skip(wait - 1.0 / 60);
        w.runtime.Frame(1f / 60f);

        Assert.Equal(1, fired);
        Assert.Equal([1f / 60f], deltas);
        Assert.True(double.IsPositiveInfinity(w.runtime.SecondsToNextFrame()));
    }

    [Fact]
    public async Task Posting_work_wakes_a_host_waiting_for_it()
    {
        var w = new World();
        // With nothing queued the wait runs out and returns false, which shows that the true below
        // comes from the post.
        Assert.False(w.runtime.Dispatcher.WaitForWork(TimeSpan.FromMilliseconds(1)));
        var poster = Task.Run(async () =>
        {
            await Task.Delay(50);
            w.runtime.Dispatcher.Post(() => { });
        });

        var waited = System.Diagnostics.Stopwatch.StartNew();
        var woke = w.runtime.Dispatcher.WaitForWork(TimeSpan.FromSeconds(30));

        Assert.True(woke);
        // Woken by the post, not by the end of the wait.
        Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), $"waited {waited.Elapsed}");
        // Rethrows anything that failed inside the posting task.
        await poster;
    }

    /// <summary>A component with an update of its own and nothing on the fixed steps.</summary>
    private sealed class Updater : Component, IUpdatable
    {
        public Action? onUpdate { get; set; }

        public void Update() => onUpdate?.Invoke();
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Waiting(Wait? wait)
    {
        yield return wait;
    }
}
