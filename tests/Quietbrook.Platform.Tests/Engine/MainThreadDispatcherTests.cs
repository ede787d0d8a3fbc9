/*
 * Checks how work posted to the runtime's dispatcher reaches the main thread. The tests build a
 * World, which begins at frame 1, post callbacks or an enumerator, then call Step and look at what
 * ran and in which frame. Posting runs nothing by itself: entries stay pending until a frame
 * reaches its dispatcher step, between the input phase and the updates.
 */
using System.Collections;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Posts_from_several_threads_all_run_in_the_next_dispatcher_step_each_thread_in_its_order()
    {
        const int threads = 8;
        const int perThread = 500;
        var w = new World();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int thread, int seq, int frame, int onThread)>();
        var inDispatcherStep = false;
        w.runtime.InputPhase = () => inDispatcherStep = true;
        // Input raises the flag and this probe's Update lowers it, so a callback that sees it
        // raised ran after input and before the updates.
        w.ProbeRoot("Marker").onUpdate = () => inDispatcherStep = false;

        using var go = new Barrier(threads);
        var posters = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // The for loop shares one i among its closures; this copy keeps the number that
                // belongs to this post.
                var seq = i;
                w.runtime.Dispatcher.Post(() =>
                {
                    // The dispatcher logs what a callback throws instead of passing it on, so a
                    // failure here shows up as a missing entry in the count of 4000 below.
                    Assert.True(inDispatcherStep);
                    ran.Add((t, seq, w.frame, Environment.CurrentManagedThreadId));
                });
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());
        Assert.Empty(ran);
        Assert.Equal(threads * perThread, w.runtime.Dispatcher.Pending);

        w.Step();

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.onThread));
        Assert.All(ran, r => Assert.Equal(w.frame, r.frame));
        for (var t = 0; t < threads; t++)
        {
            Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.thread == t).Select(r => r.seq));
        }
        Assert.Equal(0, w.runtime.Dispatcher.Pending);
    }

    [Fact]
    public void Work_posted_while_the_step_runs_waits_for_the_next_frame()
    {
        var w = new World();
        var frames = new List<string>();
        w.runtime.Dispatcher.Post(() =>
        {
            frames.Add($"first {w.frame}");
            w.runtime.Dispatcher.Post(() => frames.Add($"posted by first {w.frame}"));
        });
        w.runtime.Dispatcher.Post(() => frames.Add($"second {w.frame}"));

        w.Step(2);

        // The frame moves from 1 to 2 before the queue runs, and the nested post is left for frame
        // 3.
        Assert.Equal(["first 2", "second 2", "posted by first 3"], frames);
    }

    [Fact]
    public void A_posted_routine_starts_in_the_dispatcher_step_and_keeps_running()
    {
        var w = new World();
        var seen = new List<int>();
        w.runtime.Dispatcher.Post(Counting(seen, w));

        w.Step(3);

        // The first part runs in the dispatcher step of frame 2 and is not resumed again in that
        // frame, so three steps give three entries.
        Assert.Equal([2, 3, 4], seen);
    }

    [Fact]
    public void A_failing_post_is_logged_and_the_rest_still_run()
    {
        var w = new World();
        using var cap = Log.Capture();
        var after = false;
        w.runtime.Dispatcher.Post(() => throw new InvalidOperationException("posted boom"));
        w.runtime.Dispatcher.Post(() => after = true);

        w.Step();

        Assert.True(after);
        Assert.Single(cap.Lines, l => l.Contains("posted boom", StringComparison.Ordinal));
    }

    private static IEnumerator Counting(List<int> seen, World w)
    {
        while (true)
        {
            seen.Add(w.frame);
            yield return null;
        }
    }
}
