/*
 * Checks how looping tweens repeat, turn round, complete and get killed. A test builds its own
 * World, starts a tween from zero and advances it with Step, where sixty steps make one second of
 * tween time. Expected values follow from counting frames: a one second loop fills sixty steps and
 * a half second loop thirty.
 */
using Quietbrook.Platform.Tests.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.Tests.Tweening;

public class LoopTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.Flash)]
    public void An_endless_yoyo_plays_each_way_in_turn_the_way_back_mirroring_the_way_out(Ease ease)
    {
        var w = new World();
        var value = 0f;
        var tween = w.runtime.Tweens.To(null, () => value, v => value = v, 10f, 1f)
            .SetEase(ease)
            .SetLoops(-1, LoopType.Yoyo);
        // Index i holds the value after i steps, so the array needs 241 slots for 240 steps and
        // slot 0 is not compared.
        var seen = new float[241];
        for (var i = 1; i <= 240; i++)
        {
            w.Step();
            seen[i] = value;
        }

        Assert.Equal(10f, seen[60], 4);
        Assert.Equal(0f, seen[120], 4);
        Assert.Equal(10f, seen[180], 4);
        for (var k = 1; k < 60; k++)
        {
            // The turning point is step 60, so with a linear ease steps 45 and 75 both read 7.5.
            // The next line compares the third leg with the first.
            Assert.Equal(seen[60 - k], seen[60 + k], 3);
            Assert.Equal(seen[k], seen[120 + k], 3);
        }
        Assert.False(tween.IsComplete);
        Assert.Equal(1, w.runtime.Tweens.Count);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(3, LoopType.Restart, 10f)]
    [InlineData(1, LoopType.Yoyo, 10f)]
    public void Counted_loops_complete_once_after_all_of_them_on_the_value_of_their_last_direction(int loops, LoopType type, float end)
    {
        var w = new World();
        var value = 0f;
        var completedAt = new List<int>();
        var start = w.frame;
        w.runtime.Tweens.To(null, () => value, v => value = v, 10f, 0.5f)
            .SetLoops(loops, type)
            .OnComplete(() => completedAt.Add(w.frame));

        // Stops one frame short of the end: three loops of 30 frames give 89 steps. The 30 steps
        // that follow reach the end and run 29 beyond it, so a second completion would add another
        // entry to the list.
        w.Step(30 * loops - 1);
        Assert.Empty(completedAt);
        w.Step(30);

        Assert.Equal([start + 30 * loops], completedAt);
        Assert.Equal(end, value);
    }

    [Fact]
    public void A_restarting_loop_jumps_back_to_the_start_value()
    {
        var w = new World();
        var value = 0f;
        w.runtime.Tweens.To(null, () => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1);

        w.Step(60);
        // The step that ends a loop already shows the start of the next, so 0 is read here and not
        // 10.
        Assert.Equal(0f, value, 4);
        w.Step(30);
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void An_endless_loop_stops_where_it_is_when_killed()
    {
        var w = new World();
        var t = w.Root("Dot").Transform;
        var completed = false;
        t.MoveLocalY(20f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // Thirty steps climb to 20 and fifteen more come halfway back, which gives the 10 expected
        // below.
        w.Step(45);
        var y = t.LocalPosition.Y;

        w.runtime.Tweens.Kill(t);
        w.Step(30);

        Assert.Equal(10f, y, 3);
        Assert.Equal(y, t.LocalPosition.Y);
        Assert.False(completed);
        Assert.Equal(0, w.runtime.Tweens.Count);
    }
}
