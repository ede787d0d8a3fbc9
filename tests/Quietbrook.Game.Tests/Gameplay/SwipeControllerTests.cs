/*
 * Checks how SwipeController turns touches and mouse drags into left and right swipes, in a small
 * runtime whose scene holds only that component. Rig builds the runtime, collects the raised
 * events as "L" and "R" in seen, and plays a touch path through Finger. The cases join seen into
 * one string, so a missing, doubled or misordered swipe fails the comparison. Input is simulated
 * first and the host run afterwards, because the controller takes it in as frames pass.
 */
using System.Numerics;
using Quietbrook.Game.Gameplay;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;

namespace Quietbrook.Game.Tests.Gameplay;

public class SwipeControllerTests
{
    private sealed class Rig
    {
        public Rig(float range, bool slow = true, bool mouse = false)
        {
            runtime = new Runtime { RethrowErrors = true };
            input = new InputState();
            runtime.SetService(input);
            runtime.InputPhase = input.BeginFrame;
            host = new HeadlessHost(runtime);
            runtime.Scenes.Register("Test", s =>
            {
                swipe = new SceneObject("Swipe", s).AddComponent<SwipeController>(c =>
                {
                    c.swipeRange = range;
                    c.enableSlowSwipe = slow;
                    c.readMouse = mouse;
                });
                swipe.OnLeft += () => seen.Add("L");
                swipe.OnRight += () => seen.Add("R");
            });
            runtime.Scenes.LoadSceneAsync("Test");
            // This frame carries out the load and so runs the builder above; until then swipe is
            // null and has no handlers.
            host.Step();
        }

        public Runtime runtime { get; }
        public InputState input { get; }
        public HeadlessHost host { get; }
        public SwipeController swipe { get; private set; } = null!;
        public List<string> seen { get; } = new();

        /// <summary>One finger through these x positions, one frame each, then lifted.</summary>
        public void Finger(params float[] xs)
        {
            foreach (var x in xs)
            {
                input.SimulateTouches(new TouchPoint(7, new Vector2(x, 0f)));
            }
            // A call without touches is the lift, which release mode waits for before it judges
            // the path.
            input.SimulateTouches();
            // One frame per position, one for the lift and one to spare: a path of two positions
            // runs four frames.
            host.Run(xs.Length + 2);
        }
    }

    /// <summary>
    /// Only the distance from the first to the last position counts, and it must exceed the range:
    /// -100 at range 100 gives nothing, and 0, 300, 0 ends where it began. At range 0 a move of 1
    /// is enough, but standing still is not a swipe.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 0f, -150f }, "L")]
    [InlineData(100f, new[] { 0f, -100f }, "")]
    [InlineData(100f, new[] { 0f, 150f }, "R")]
    [InlineData(100f, new[] { 0f, 300f, 0f }, "")]
    [InlineData(0f, new[] { 0f, 1f }, "R")]
    [InlineData(0f, new[] { 5f, 5f }, "")]
    public void ReleaseModeJudgesWhereTheFingerWasLifted(float range, float[] path, string expected)
    {
        var rig = new Rig(range);

        rig.Finger(path);

        Assert.Equal(expected, string.Concat(rig.seen));
    }

    /// <summary>
    /// The first touch passes the range at -150 and reports L; its later travel to 200 adds
    /// nothing. The lift clears stopTouch, so the second touch can report R.
    /// </summary>
    [Fact]
    public void MoveModeReportsOncePerTouchWhileTheFingerIsDown()
    {
        var rig = new Rig(100f, slow: false);

        rig.Finger(0f, -150f, -300f, 0f, 200f);
        rig.Finger(0f, 150f);

        Assert.Equal("LR", string.Concat(rig.seen));
        Assert.False(rig.swipe.stopTouch);
    }

    /// <summary>
    /// A drag of (200, 50) rises about 14 degrees and counts. One of (100, 100) is longer than the
    /// range but rises 45 degrees, so the angle rejects it.
    /// </summary>
    [Theory]
    [InlineData(-200f, 0f, "L")]
    [InlineData(200f, 50f, "R")]
    [InlineData(0f, 0f, "")]
    [InlineData(100f, 100f, "")]
    public void AMouseDragCountsWithinThirtyDegreesOfLevelAndOnlyOnce(float dx, float dy, string expected)
    {
        var rig = new Rig(100f, mouse: true);
        using var log = Log.Capture();

        rig.input.SimulatePress(Vector2.Zero);
        rig.input.SimulateMove(new Vector2(dx, dy));
        rig.input.SimulateRelease();
        rig.host.Run(10);

        Assert.Equal(expected, string.Concat(rig.seen));
        // Expected holds one letter per swipe, so its length is also the number of log lines due.
        Assert.Equal(expected.Length, log.Lines.Count(l => l.EndsWith(" swipe", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASwipeWithoutHandlersOnlyWritesItsLine()
    {
        // Built by hand instead of with Rig, which would subscribe to both events.
        var runtime = new Runtime { RethrowErrors = true };
        var input = new InputState();
        runtime.SetService(input);
        runtime.InputPhase = input.BeginFrame;
        var host = new HeadlessHost(runtime);
        runtime.Scenes.Register("Test", s => new SceneObject("Swipe", s).AddComponent<SwipeController>(c => c.swipeRange = 10f));
        runtime.Scenes.LoadSceneAsync("Test");
        host.Step();
        using var log = Log.Capture();

        input.SimulateTouches(new TouchPoint(1, Vector2.Zero));
        input.SimulateTouches(new TouchPoint(1, new Vector2(-50f, 0f)));
        input.SimulateTouches();
        host.Run(4);

        Assert.Contains("Left", log.Lines);
    }
}
