/*
 * Checks the order of the work within one frame, from input to the end of a scene load. After a
 * first settling frame the test queues work for many phases at once, runs a second frame and
 * compares the journal with the full expected list. The two iterators are routines that resume at
 * different points of that frame.
 */
using System.Collections;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.Tests.Engine;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_every_phase_in_the_fixed_order()
    {
        var w = new World();
        // With a fixed step as long as a frame, the measured frame holds exactly one FixedUpdate.
        w.runtime.Time.FixedDeltaTime = HeadlessHost.FrameSeconds;
        w.runtime.InputPhase = () => w.Note("input");
        w.runtime.LayoutPhase = () => w.Note("layout");
        w.runtime.DrawPhase = () => w.Note("draw");
        // Objects in the persistent scene outlive the load of "Next", whereas Resident is
        // destroyed when its scene is replaced.
        var keeper = w.ProbeRoot("Keeper", w.persistent);
        keeper.logFixed = true;
        w.ProbeRoot("Doomed");
        w.ProbeRoot("Resident");
        // Gets the first Start calls out of the way, so Newcomer's is the only one in the measured
        // frame.
        w.Step();

        // Everything below is asked for between frames and must land in its own phase of the next one.
        w.runtime.Scenes.Register("Next", _ => w.Note("build Next"));
        w.ProbeRoot("Newcomer", w.persistent);
        w.runtime.Dispatcher.Post(() => w.Note("dispatcher"));
        keeper.StartRoutine(NextFrame(w));
        keeper.StartRoutine(EndOfFrame(w));
        w.runtime.Tweens.DelayedCall(0f, () => w.Note("delayed call"));
        w.runtime.Tweens.To(null, () => 0f, _ => w.Note("tween"), 1f, 10f);
        w.runtime.Destroy(w.runtime.Find("Doomed"));
        w.runtime.Scenes.LoadSceneAsync("Next").Completed += _ => w.Note("load done");
        // Drops the Awake and OnEnable that adding Newcomer wrote at once.
        w.journal.Clear();
        w.Step();

        Assert.Equal(
        [
            "input",
            "dispatcher",
            "Keeper.FixedUpdate",
            "Newcomer.Start",
            "Keeper.Update",
            "Doomed.Update",
            "Resident.Update",
            "Newcomer.Update",
            "routine after null",
            "delayed call",
            "tween",
            "layout",
            "draw",
            "routine after end of frame",
            "Doomed.OnDisable",
            "Doomed.OnDestroy",
            "Resident.OnDisable",
            "Resident.OnDestroy",
            "build Next",
            "load done",
        ], w.journal.Take());
    }

    private static IEnumerator NextFrame(World w)
    {
        yield return null;
        w.Note("routine after null");
    }

    private static IEnumerator EndOfFrame(World w)
    {
        yield return Wait.EndOfFrame;
        w.Note("routine after end of frame");
    }
}
