/*
 * Pins down when routines resume and when they end. The tests start an enumerator on a Probe, step
 * the World frame by frame from frame 1, and compare journal lines, counters or frame numbers.
 * StartRoutine runs the body at once up to its first yield; later parts run after the updates, or
 * after drawing for an end-of-frame wait. The enumerators at the bottom are small scripts shared
 * by the tests: they note their progress, wait on a given object or tick forever.
 */
using System.Collections;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public class RoutineTests
{
    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame_after_drawing()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        w.runtime.DrawPhase = () => w.Note($"draw {w.frame}");
        w.Step();
        w.journal.Clear();

        p.onUpdate = () =>
        {
            // Cleared first, so that the Update of frame 4 does not start a second routine.
            p.onUpdate = null;
            p.StartRoutine(Steps(w, Wait.EndOfFrame, Wait.EndOfFrame));
        };
        w.Step(2);

        // The second EndOfFrame is yielded after drawing in frame 3 and must wait for the drawing
        // of frame 4, not resume again in the same frame.
        Assert.Equal(["A.Update", "step 0 at 3", "draw 3", "step 1 at 3", "A.Update", "draw 4", "step 2 at 4"], w.journal.Take());
    }

    [Fact]
    public void Null_resumes_in_the_next_frame_after_the_updates()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        w.Step();
        w.journal.Clear();

        p.StartRoutine(Steps(w, null, null));
        w.Step(2);

        // Step 0 comes before the first A.Update because it ran inside StartRoutine, before any
        // further frame.
        Assert.Equal(["step 0 at 2", "A.Update", "step 1 at 3", "A.Update", "step 2 at 4"], w.journal.Take());
    }

    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(false, 0f, -1)]
    [InlineData(true, 0f, 60)]
    [InlineData(true, 2f, 60)]
    public void Seconds_waits_follow_scaled_or_real_time(bool real, float timeScale, int expectedFrames)
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        w.runtime.Time.TimeScale = timeScale;
        var start = w.frame;
        // Stays at -1 if the wait never resumes, which is the expected result for scaled time
        // standing still.
        var resumedAt = -1;
        p.StartRoutine(Then(real ? Wait.RealSeconds(1f) : Wait.Seconds(1f), () => resumedAt = w.frame));

        // Long enough for the slowest finite case: 1 s at half speed takes 120 frames.
        w.Step(200);

        Assert.Equal(expectedFrames, resumedAt < 0 ? -1 : resumedAt - start);
    }

    [Theory]
    // Single-precision totals go wrong where t + 1 s crosses a power of two: near 2 s, 128 s, 4096 s.
    [InlineData(0)]
    [InlineData(7_600)]
    [InlineData(245_700)]
    public void A_one_second_wait_resumes_sixty_frames_later_however_long_the_game_has_run(int framesBefore)
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        // At 60 frames a second 7,600 frames are about 126.7 s and 245,700 are 4095 s, so the 120
        // starts that follow carry the end of the wait across 128 s and 4096 s.
        w.Step(framesBefore);
        var late = new List<string>();

        // Start one wait of each kind in every frame for a while; each must resume exactly 60 frames on.
        for (var i = 0; i < 120; i++)
        {
            // Declared inside the loop so that each pair of callbacks keeps its own starting
            // frame.
            var start = w.frame;
            p.StartRoutine(Then(Wait.Seconds(1f), () => Check("scaled", start)));
            p.StartRoutine(Then(Wait.RealSeconds(1f), () => Check("real", start)));
            w.Step();
        }
        w.Step(61);

        Assert.Empty(late);
        // Check runs just for waits that resume; an empty routine list proves that none was left
        // hanging.
        Assert.Equal(0, w.runtime.Routines.Count);

        void Check(string kind, int start)
        {
            if (w.frame - start != 60)
            {
                late.Add($"{kind} wait from frame {start} resumed on {w.frame}");
            }
        }
    }

    [Fact]
    public void Scaled_wait_pauses_while_time_is_stopped_and_goes_on_after()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        var done = false;
        p.StartRoutine(Then(Wait.Seconds(1f), () => done = true));

        w.Step(30);
        w.runtime.Time.TimeScale = 0f;
        w.Step(300);
        Assert.False(done);
        w.runtime.Time.TimeScale = 1f;
        // The 30 frames before the pause still count: with these 29 the wait has had 59, and one
        // more completes it.
        w.Step(29);
        Assert.False(done);
        w.Step();
        Assert.True(done);
    }

    [Fact]
    public void Nested_enumerators_run_to_their_end_before_the_outer_one_goes_on()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        w.journal.Clear();

        p.StartRoutine(Outer(w));
        w.Step(4);

        // Inner resumes in frame 4, finds its loop finished, and the outer routine goes on within
        // that same frame with no extra frame lost.
        Assert.Equal(
            ["outer begins at 1", "inner 1 at 1", "inner 2 at 2", "inner 3 at 3", "outer ends at 4"],
            w.journal.Take().Where(l => !l.StartsWith("A.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_routine_that_yields_another_routine_waits_for_it_to_end()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        var inner = p.StartRoutine(Steps(w, null, null, null));
        var resumedAt = -1;
        p.StartRoutine(Then(inner, () => resumedAt = w.frame));

        w.Step(5);

        // Inner runs its steps in frames 1 to 4 and ends in the last; the waiting routine resumes
        // in that frame too.
        Assert.Equal(4, resumedAt);
        Assert.True(inner.IsDone);
    }

    [Theory]
    [InlineData("destroy", 1)]
    [InlineData("deactivate", 0)]
    [InlineData("deactivate parent", 0)]
    [InlineData("stop all", 0)]
    [InlineData("stop one", 0)]
    public void Routines_end_when_their_owner_goes(string how, int ticksBeforeItTakesEffect)
    {
        var w = new World();
        var parent = w.Root("Parent");
        var p = w.ProbeChild("A", parent);
        var ticks = 0;
        var r = p.StartRoutine(Forever(() => ticks++));
        w.Step(3);
        // One tick inside StartRoutine and one for each of the three frames.
        Assert.Equal(4, ticks);

        switch (how)
        {
            case "destroy": w.runtime.Destroy(p.SceneObject); break;
            case "deactivate": p.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "stop all": p.StopAllRoutines(); break;
            case "stop one": p.StopRoutine(r); break;
        }
        w.Step(3);
        // Switching the objects back on must not revive the routines: they were ended, not paused.
        parent.SetActive(true);
        p.SceneObject.SetActive(true);
        w.Step(3);

        // A destroyed owner still runs the rest of that frame; destruction comes at its end.
        Assert.Equal(4 + ticksBeforeItTakesEffect, ticks);
        Assert.True(r.IsDone);
        Assert.Equal(0, w.runtime.Routines.Count);
    }

    [Fact]
    public void A_routine_that_stops_itself_runs_no_further_and_leaves_the_others_running()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        var other = 0;
        p.StartRoutine(Forever(() => other++));
        Routine? self = null;
        var after = false;
        self = p.StartRoutine(StopsItself());
        w.Step(5);

        Assert.True(self.IsDone);
        Assert.False(after);
        // One tick at the start and five from the frames, so the stop did not disturb its
        // neighbour.
        Assert.Equal(6, other);
        Assert.Equal(1, w.runtime.Routines.Count);

        IEnumerator StopsItself()
        {
            // The part before the first yield runs inside StartRoutine, while self is still null.
            // Waiting a frame lets the assignment happen before the routine stops itself.
            yield return null;
            p.StopRoutine(self);
            // StopRoutine does not cut the body short; it runs on to this yield and is never
            // resumed.
            yield return null;
            after = true;
        }
    }

    [Fact]
    public void A_routine_may_stop_every_routine_of_its_owner_and_start_a_fresh_one()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        var runs = new List<string>();
        p.StartRoutine(Restarting("first", runs, p));
        w.Step(4);

        // "first 1" and "second 0" both belong to frame 2, since the new routine starts at once.
        // It is not resumed again in that frame, so frames 3 to 5 add the last three entries.
        Assert.Equal(["first 0", "first 1", "second 0", "second 1", "second 2", "second 3"], runs);
        Assert.Equal(1, w.runtime.Routines.Count);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_and_the_frame_goes_on()
    {
        var w = new World();
        var p = w.ProbeRoot("A");
        using var cap = Log.Capture();
        var r = p.StartRoutine(Fails());
        w.Step(2);

        Assert.True(r.IsDone);
        Assert.Single(cap.Lines, l => l.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("A.Update", w.journal.Lines);

        static IEnumerator Fails()
        {
            yield return null;
            // Thrown on the resume in frame 2, so the exception arises in the runtime's routine
            // step and not in the test's StartRoutine call.
            throw new InvalidOperationException("boom");
        }
    }

    private static IEnumerator Restarting(string name, List<string> runs, Probe p)
    {
        for (var i = 0; ; i++)
        {
            runs.Add($"{name} {i}");
            if (name == "first" && i == 1)
            {
                p.StopAllRoutines();
                p.StartRoutine(Restarting("second", runs, p));
                yield return null;
                // Reached only if a stopped routine is resumed; the extra entry would then break
                // the comparison in the test.
                runs.Add("first went on after being stopped");
            }
            yield return null;
        }
    }

    /// <summary>
    /// Writes one note more than there are waits: two waits give steps 0, 1 and 2. A null wait
    /// means the next frame.
    /// </summary>
    private static IEnumerator Steps(World w, params Wait?[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            w.Note($"step {i} at {w.frame}");
            yield return waits[i];
        }
        w.Note($"step {waits.Length} at {w.frame}");
    }

    /// <summary>
    /// Takes an object so that it can wait on a Wait or on another Routine.
    /// </summary>
    private static IEnumerator Then(object wait, Action after)
    {
        yield return wait;
        after();
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator Outer(World w)
    {
        w.Note($"outer begins at {w.frame}");
        yield return Inner(w);
        w.Note($"outer ends at {w.frame}");
    }

    private static IEnumerator Inner(World w)
    {
        for (var i = 1; i <= 3; i++)
        {
            w.Note($"inner {i} at {w.frame}");
            yield return null;
        }
    }
}
