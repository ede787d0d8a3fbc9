/*
 * Checks how a sequence places tweens, intervals and callbacks on one timeline, and in which order
 * they complete. A test builds a sequence in a fresh World, calls Play because a sequence starts
 * out paused, and then steps sixty frames to the second. Callbacks write to a list or a counter,
 * so the assertions cover both the frame and the order within a frame. The later tests cover
 * killing, looping and the tweens that a sequence refuses to take.
 */
using Quietbrook.Platform.Tests.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Appended_items_follow_each_other_joined_ones_start_together_and_callbacks_fire_in_place()
    {
        var w = new World();
        var t = w.Root("Box").Transform;
        var panel = new Panel(w.runtime.Tweens);
        var events = new List<string>();
        // The counter of a new World reads one before any step, so subtracting one turns it into
        // the number of steps taken. The fade of 0.25 s ends on step 15, when the counter reads
        // 16.
        void Note(string what) => events.Add($"{what} @{w.frame - 1}");

        var seq = w.runtime.Tweens.Sequence()
            .Append(t.MoveLocalX(10f, 0.5f).OnComplete(() => Note("move")))
            .Join(panel.Fade(0f, 0.25f).OnComplete(() => Note("fade")))
            .AppendCallback(() => Note("callback 1"))
            .Append(t.Scale(2f, 0.25f).OnComplete(() => Note("scale")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("callback 2"));
        seq.OnComplete(() => Note("sequence"));
        // Appended items add up, 0.5 + 0.25 + 0.5 = 1.25. The joined fade starts with the move and
        // ends before it, so it adds nothing, and neither do the callbacks.
        Assert.Equal(1.25f, seq.Duration, 5);
        seq.Play();

        w.Step(90);

        // Step 30 has two entries and so does step 75. The order within a step matters too: a
        // tween completes before the callback appended after it, and the sequence comes last.
        Assert.Equal(["fade @15", "move @30", "callback 1 @30", "scale @45", "callback 2 @75", "sequence @75"], events);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.Equal(0f, panel.Alpha);
        Assert.Equal(new System.Numerics.Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void A_sequence_is_paused_until_played()
    {
        var w = new World();
        var value = 0f;
        var ran = false;
        var seq = w.runtime.Tweens.Sequence()
            .AppendCallback(() => ran = true)
            .Append(w.runtime.Tweens.To(null, () => value, v => value = v, 1f, 0.5f));

        // Sixty steps would be enough to finish the half second tween, so the checks below show
        // that neither the leading callback nor the child runs on its own before Play.
        w.Step(60);
        Assert.False(ran);
        Assert.Equal(0f, value);
        Assert.False(seq.IsPlaying);

        seq.Play();
        w.Step();
        Assert.True(ran);
        // One step has already been taken since Play, and 29 more make the 30 that half a second
        // needs. The time spent paused does not count.
        w.Step(29);
        Assert.Equal(1f, value);
    }

    /// <summary>
    /// The pairs include fractions that floats cannot hold exactly, such as 0.1 and 0.2 or the
    /// thirds. The summed child times may then differ slightly from the length of the sequence, yet
    /// the last child and the sequence must still finish in the same frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0.1f, 0.2f)]
    [InlineData(1f / 3f, 2f / 3f)]
    public void A_child_ending_exactly_at_the_end_completes_before_its_sequence_in_the_same_frame(float first, float second)
    {
        var w = new World();
        var a = 0f;
        var b = 0f;
        var events = new List<string>();
        var seq = w.runtime.Tweens.Sequence()
            .Append(w.runtime.Tweens.To(null, () => a, v => a = v, 1f, first).OnComplete(() => events.Add($"a @{w.frame}")))
            .Append(w.runtime.Tweens.To(null, () => b, v => b = v, 2f, second).OnComplete(() => events.Add($"b @{w.frame}")));
        seq.OnComplete(() => events.Add($"sequence @{w.frame}"));
        var start = w.frame;
        seq.Play();

        // Rounds because the product may fall just beside a whole number, and a plain cast would
        // then lose a frame. For 0.1 and 0.2 this gives 18 frames, with the first child done after
        // 6.
        var frames = (int)Math.Round((first + second) * 60f);
        // The five extra steps would expose a completion that comes late or fires twice.
        w.Step(frames + 5);

        var end = start + frames;
        Assert.Equal([$"a @{start + (int)Math.Round(first * 60f)}", $"b @{end}", $"sequence @{end}"], events);
        Assert.Equal(1f, a);
        Assert.Equal(2f, b);
        Assert.True(seq.IsComplete);
        Assert.Equal(0, w.runtime.Tweens.Count);
    }

    [Fact]
    public void A_callback_at_the_very_end_fires_before_the_sequence_completes()
    {
        var w = new World();
        var events = new List<string>();
        // The callback sits at 0.5 s, which is also where the sequence ends, so both are due on
        // step 30 and only their order tells them apart.
        var seq = w.runtime.Tweens.Sequence()
            .Append(w.Root("Box").Transform.MoveLocalY(5f, 0.5f))
            .AppendCallback(() => events.Add($"callback @{w.frame}"));
        seq.OnComplete(() => events.Add($"sequence @{w.frame}"));
        var start = w.frame;

        seq.Play();
        w.Step(40);

        Assert.Equal([$"callback @{start + 30}", $"sequence @{start + 30}"], events);
    }

    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_all_in_the_first_frame()
    {
        var w = new World();
        var events = new List<int>();
        var seq = w.runtime.Tweens.Sequence().AppendCallback(() => events.Add(1)).AppendCallback(() => events.Add(2));
        seq.OnComplete(() => events.Add(3));

        seq.Play();
        // The sequence has no length, so a single step must run both callbacks in the order they
        // were appended and then complete it.
        w.Step();

        Assert.Equal([1, 2, 3], events);
    }

    [Fact]
    public void Killing_a_target_inside_a_sequence_kills_the_sequence_without_completing_it()
    {
        var w = new World();
        var first = w.Root("First").Transform;
        var second = w.Root("Second").Transform;
        var events = new List<string>();
        var seq = w.runtime.Tweens.Sequence()
            .Append(first.MoveLocalX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("first")))
            .AppendCallback(() => events.Add("callback"))
            .Append(second.MoveLocalX(10f, 1f).OnComplete(() => events.Add("second")));
        seq.OnComplete(() => events.Add("sequence"));
        seq.Play();
        w.Step(30);

        // At step 30 the first move is halfway and the second has not begun. A child that is still
        // waiting can therefore be found by its target, and killing it ends the whole sequence,
        // leaving the first box at 5.
        Assert.Equal(1, w.runtime.Tweens.Kill(second));
        // Long enough for both one second moves to have finished, had the sequence gone on.
        w.Step(120);

        Assert.Empty(events);
        Assert.True(seq.IsKilled);
        Assert.False(seq.IsComplete);
        Assert.Equal(5f, first.LocalPosition.X, 3);
        Assert.Equal(0f, second.LocalPosition.X);
        Assert.Equal(0, w.runtime.Tweens.Count);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_every_remaining_item_in_order()
    {
        var w = new World();
        var t = w.Root("Box").Transform;
        var events = new List<string>();
        var seq = w.runtime.Tweens.Sequence("owner")
            .Append(t.MoveLocalX(10f, 1f).OnComplete(() => events.Add("move")))
            .AppendCallback(() => events.Add("callback"))
            .Append(t.Scale(3f, 1f).OnComplete(() => events.Add("scale")));
        seq.OnComplete(() => events.Add("sequence"));
        seq.Play();
        w.Step(10);

        // Only ten of 120 frames have passed. No step follows, so the rest of the timeline has to
        // run inside this call, callbacks included, and both tweens must land on their end values.
        w.runtime.Tweens.Kill("owner", complete: true);

        Assert.Equal(["move", "callback", "scale", "sequence"], events);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.Equal(new System.Numerics.Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void A_looping_sequence_runs_its_callbacks_every_loop_and_completes_once()
    {
        var w = new World();
        var value = 0f;
        var calls = 0;
        var completed = 0;
        var seq = w.runtime.Tweens.Sequence()
            .Append(w.runtime.Tweens.To(null, () => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++);
        seq.SetLoops(3).OnComplete(() => completed++);
        seq.Play();

        // Loops last 30 frames, so step 45 is halfway through the second one: the callback has run
        // once and the value has started over and reached 5.
        w.Step(45);
        Assert.Equal(1, calls);
        Assert.Equal(5f, value, 3);
        // Brings the total to 105 steps, past the end of the third loop at 90, so a fourth run or
        // a second completion would show in the counters.
        w.Step(60);

        Assert.Equal(3, calls);
        Assert.Equal(1, completed);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void A_tween_belongs_to_one_sequence_only_and_endless_ones_to_none()
    {
        var w = new World();
        var tweens = w.runtime.Tweens;
        var t = w.Root("Box").Transform;
        var shared = t.MoveLocalX(1f, 1f);
        tweens.Sequence().Append(shared);

        // Ownership is settled when the tween is appended, so the second sequence throws at once,
        // without any step or call to Play.
        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Append(shared));
        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Append(t.Scale(2f, 1f).SetLoops(-1, LoopType.Yoyo)));
    }
}
