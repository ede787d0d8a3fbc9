using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Gameplay;

/// <summary>
/// The conversation paced as the window paces it, on a clock the test moves: a line being typed
/// takes a frame every sixtieth, each a new picture, a still conversation hardly any, none new, and
/// the clocks keep to the time that passed, so its timers fall due when they should.
/// </summary>
public class IdlePacingTests
{
    /// <summary>
    /// Runs the world for that many seconds of a clock that jumps to each frame's due time (nothing
    /// cuts a wait short), or until <paramref name="stop"/> holds after a frame; returns the frames
    /// run and the game clock's seconds they covered.
    /// </summary>
    private static (int frames, double gameSeconds) Paced(SceneWorld w, double seconds, Func<bool>? stop = null)
    {
        var pacer = new FramePacer(w.runtime);
        var clock = 0.0;
        var dt = (float)FramePacer.Slot;
        var frames = 0;
        var gameStart = w.now;
        while (clock < seconds)
        {
            var start = clock;
            w.runtime.Frame(dt);
            frames++;
            // Never faster than the steady rate: a pacer that did not move its clock on would never end.
            Assert.True(frames <= seconds * 60 + 2, $"{frames} frames in {seconds} s");
            if (stop != null && stop())
            {
                break;
            }
            var (due, quiet) = pacer.NextDue(start);
            clock = Math.Min(due, seconds);
            dt = pacer.Step(start, clock, quiet);
        }
        return (frames, w.now - gameStart);
    }

    [Fact]
    public void A_line_being_typed_takes_a_frame_every_sixtieth_and_each_shows_a_new_picture()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.chatPanel.isTyping, what: "the first line to type");

        var presented = new UI.AttentionPulseTests.Presented(w.runtime);
        var (frames, game) = Paced(w, 30, () => !w.chatPanel.isTyping);

        Assert.False(w.chatPanel.isTyping, "the line was still typing after half a minute");
        // Each of those frames shows a letter more: a host that paints only a changed picture paints them all.
        Assert.Equal(frames, presented.count);
        Assert.True(game > 0.2, $"the line typed for {game} s only");
        // One frame a sixtieth, all the way (the first covers the step before it).
        Assert.InRange(frames, game * 60 - 1.5, game * 60 + 1.5);
    }

    [Fact]
    public void A_still_conversation_takes_hardly_any_frames_shows_nothing_new_and_keeps_its_clock()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.chatPanel.content!.Transform.ChildCount >= 2 && !w.chatPanel.isTyping, what: "the first line to be typed");
        var presented = new UI.AttentionPulseTests.Presented(w.runtime);
        // What moves once a line is up (the replies coming in, a pulse) comes to rest within seconds.
        Paced(w, 10);
        var shown = presented.count;

        var (frames, game) = Paced(w, 20);

        // At the steady rate twenty seconds would be 1200 frames.
        Assert.InRange(frames, 1, 12);
        Assert.InRange(game, 19.99, 20.01);
        // And those few frames paint nothing new: the window keeps the picture it has.
        Assert.Equal(shown, presented.count);
    }

    [Theory]
    // Seconds of the game's clock left to the run's end, and how long the quiet wait after a frame at 100 s lasts.
    [InlineData(1.5, 1.5)]
    [InlineData(0.0, 0.0)]
    [InlineData(-3.0, 0.0)]
    public void A_quiet_wait_ends_when_the_run_is_due_to_end(double left, double waited)
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.chatPanel.content!.Transform.ChildCount >= 2 && !w.chatPanel.isTyping, what: "the first line to be typed");
        Paced(w, 10);
        var pacer = new FramePacer(w.runtime);

        var (due, quiet) = pacer.NextDue(100, w.now + left);

        Assert.True(quiet);
        Assert.Equal(100 + waited, due, 6);
        Assert.True(pacer.NextDue(100).due > 100 + 5, "a still conversation with no end to wait for waits longer");
    }
}
