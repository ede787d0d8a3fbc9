/*
 * Checks single tweens: when they start, land, pause and complete, which properties they write and
 * what killing them does. Most tests create a tween in a fresh World, step a known number of
 * frames at sixty to the second, and compare the value with one worked out by hand. Where a test
 * needs such a halfway value it sets a linear ease, so that half the time gives half the distance.
 * Tweens are killed through the target they belong to, which is a transform or a Panel.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tests.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Platform.Tests.Tweening;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.OutQuad, 1f, 60)]
    [InlineData(Ease.Linear, 1f, 60)]
    [InlineData(Ease.InBack, 0.3f, 18)]
    [InlineData(Ease.OutBack, 0.7f, 42)]
    [InlineData(Ease.Flash, 0.25f, 15)]
    [InlineData(Ease.Linear, 0.01f, 1)]
    [InlineData(Ease.OutQuad, 0f, 1)]
    public void A_tween_lands_exactly_on_its_end_value_in_the_frame_its_time_is_up(Ease ease, float duration, int frames)
    {
        var w = new World();
        // With these two numbers, start plus difference may round to something just beside 7.9.
        // The comparison below has no tolerance, so the tween has to land on the end value itself.
        var value = 3.3f;
        var completedAt = -1;
        var start = w.frame;
        w.runtime.Tweens.To(null, () => value, v => value = v, 7.9f, duration)
            .SetEase(ease)
            .OnComplete(() => completedAt = w.frame);

        // For the one frame rows this is Step(0), which shows that creating a tween does not
        // complete it.
        w.Step(frames - 1);
        Assert.Equal(-1, completedAt);
        w.Step();

        Assert.Equal(start + frames, completedAt);
        Assert.Equal(7.9f, value);
        // Further steps must leave the value alone, and the finished tween must no longer be
        // counted.
        w.Step(10);
        Assert.Equal(7.9f, value);
        Assert.Equal(0, w.runtime.Tweens.Count);
    }

    [Theory]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.Flash)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Compared without tolerance, also for the eases that leave the range from zero to one on
        // their way.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
    }

    [Fact]
    public void The_eases_have_their_shapes()
    {
        // OutQuad at one half is 1 - 0.5 * 0.5 = 0.75. InBack dips below zero and OutBack passes
        // one, so code that takes an eased value must not expect it to stay between the two.
        Assert.Equal(0.75f, EaseCurves.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.5f, EaseCurves.Evaluate(Ease.Linear, 0.5f), 5);
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(EaseCurves.Evaluate(Ease.Flash, 0.25f) > EaseCurves.Evaluate(Ease.OutQuad, 0.25f));
    }

    [Theory]
    [InlineData("MoveLocal")]
    [InlineData("MoveLocalX")]
    [InlineData("MoveLocalY")]
    [InlineData("Rotate")]
    [InlineData("Scale")]
    [InlineData("ScaleAll")]
    [InlineData("PunchScale")]
    public void Transform_tweens_end_on_their_values_and_leave_the_other_axes_alone(string kind)
    {
        var w = new World();
        var t = w.Root("Box").Transform;
        // The axes of the position differ from each other and from the targets, so a tween that
        // writes an axis it should leave alone fails the comparison at the end.
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        t.LocalScale = new Vector3(1f, 2f, 1f);
        var tween = kind switch
        {
            "MoveLocal" => t.MoveLocal(new Vector3(7f, 8f, 9f), 0.5f),
            "MoveLocalX" => t.MoveLocalX(-40f, 0.5f),
            "MoveLocalY" => t.MoveLocalY(55.5f, 0.5f),
            "Rotate" => t.Rotate(new Vector3(0f, 0f, 180f), 0.5f),
            "Scale" => t.Scale(new Vector3(2f, 3f, 4f), 0.5f),
            "ScaleAll" => t.Scale(0.25f, 0.5f),
            _ => t.PunchScale(new Vector3(0.3f, 0.3f, 0f), 0.5f),
        };
        // The transform itself has to be the target, since Kill and IsTweening look tweens up by
        // it.
        Assert.Same(t, tween.Target);
        var moved = false;
        // A punch ends on the scale it began with, so the final values alone could not tell it
        // from a tween that did nothing. This hook runs during the steps and remembers whether the
        // scale was ever different.
        w.runtime.LayoutPhase = () => moved |= t.LocalScale != new Vector3(1f, 2f, 1f);

        w.Step(30);

        var (pos, rot, scale) = kind switch
        {
            "MoveLocal" => (new Vector3(7f, 8f, 9f), 10f, new Vector3(1f, 2f, 1f)),
            "MoveLocalX" => (new Vector3(-40f, 2f, 3f), 10f, new Vector3(1f, 2f, 1f)),
            "MoveLocalY" => (new Vector3(1f, 55.5f, 3f), 10f, new Vector3(1f, 2f, 1f)),
            "Rotate" => (new Vector3(1f, 2f, 3f), 180f, new Vector3(1f, 2f, 1f)),
            "Scale" => (new Vector3(1f, 2f, 3f), 10f, new Vector3(2f, 3f, 4f)),
            "ScaleAll" => (new Vector3(1f, 2f, 3f), 10f, new Vector3(0.25f)),
            _ => (new Vector3(1f, 2f, 3f), 10f, new Vector3(1f, 2f, 1f)),
        };
        Assert.True(tween.IsComplete);
        Assert.Equal(pos, t.LocalPosition);
        // Rotation goes to the given angle and is not added to the 10 degrees the box starts with:
        // the result is 180, not 190.
        Assert.Equal(rot, t.LocalEulerAngles.Z);
        Assert.Equal(scale, t.LocalScale);
        if (kind == "PunchScale")
        {
            Assert.True(moved);
        }
    }

    [Fact]
    public void Moves_on_x_and_y_may_run_at_once_without_undoing_each_other()
    {
        var w = new World();
        var t = w.Root("Box").Transform;

        // The x move finishes at step 30 while the y move runs on to step 60. If either wrote back
        // a whole stored position, it would undo the other axis.
        t.MoveLocalX(10f, 0.5f);
        t.MoveLocalY(-20f, 1f).SetEase(Ease.Linear);
        w.Step(60);

        Assert.Equal(new Vector3(10f, -20f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Fade_and_fill_tween_their_widget()
    {
        var w = new World();
        var panel = new Panel(w.runtime.Tweens);

        panel.Fade(0f, 0.5f);
        panel.Fill(0.8f, 0.25f);
        w.Step(15);
        Assert.Equal(0.8f, panel.FillAmount);
        // The fade is halfway through its 30 frames. No ease is set, so the check asks only that
        // it is under way and not for an exact value.
        Assert.InRange(panel.Alpha, 0.01f, 0.99f);
        w.Step(15);

        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void A_tween_starts_from_the_value_it_finds_when_it_first_runs()
    {
        var w = new World();
        var value = 0f;
        w.runtime.Tweens.To(null, () => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        // Changed after the tween is created but before its first step. Halfway from 4 to 10 is 7;
        // a start value read at creation would give 5.
        value = 4f;

        w.Step(30);

        Assert.Equal(7f, value, 4);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 10f)]
    [InlineData(false, 0.5f, 5f)]
    [InlineData(true, 0.5f, 10f)]
    public void Tweens_run_in_scaled_time_unless_marked_unscaled(bool unscaled, float timeScale, float expected)
    {
        var w = new World();
        // Sixty frames at half speed are half a second of scaled time, hence 5. At a scale of zero
        // a scaled tween stands still, while an unscaled one still reaches 10.
        w.runtime.Time.TimeScale = timeScale;
        var value = 0f;
        w.runtime.Tweens.To(null, () => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);

        w.Step(60);

        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void Killing_without_completing_leaves_the_value_where_it_is_and_runs_no_callback()
    {
        var w = new World();
        var t = w.Root("Box").Transform;
        var completed = 0;
        var tween = t.MoveLocalX(100f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        w.Step(30);
        var x = t.LocalPosition.X;

        // Kill returns how many tweens it ended. The steps after it would have carried the tween
        // to 100 and run its callback.
        Assert.Equal(1, w.runtime.Tweens.Kill(t));
        w.Step(60);

        Assert.Equal(50f, x, 3);
        Assert.Equal(x, t.LocalPosition.X);
        Assert.Equal(0, completed);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsComplete);
        Assert.False(w.runtime.Tweens.IsTweening(t));
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_runs_the_callback_once()
    {
        var w = new World();
        var panel = new Panel(w.runtime.Tweens);
        var completed = 0;
        panel.Fade(0f, 1f).OnComplete(() => completed++);
        // Has no callback, so two tweens are killed but the counter reaches just one. IsComplete
        // shows that this one was finished as well.
        var fill = panel.Fill(1f, 1f);
        w.Step(10);

        Assert.Equal(2, w.runtime.Tweens.Kill(panel, complete: true));
        w.Step(60);

        Assert.Equal(0f, panel.Alpha);
        Assert.Equal(1f, panel.FillAmount);
        Assert.Equal(1, completed);
        Assert.True(fill.IsComplete);
    }

    [Fact]
    public void Killing_one_target_leaves_the_tweens_of_others_running()
    {
        var w = new World();
        var a = w.Root("A").Transform;
        var b = w.Root("B").Transform;
        a.MoveLocalX(10f, 1f);
        b.MoveLocalX(10f, 1f);

        w.runtime.Tweens.Kill(a);
        w.Step(60);

        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(10f, b.LocalPosition.X);
    }

    [Fact]
    public void Destroying_an_object_kills_the_tweens_on_its_transform()
    {
        var w = new World();
        var o = w.Root("Box");
        var completed = false;
        o.Transform.MoveLocalX(10f, 1f).OnComplete(() => completed = true);
        // Leaves 50 frames of the move to go, so the 60 steps after Destroy would complete it if
        // it were still alive.
        w.Step(10);

        w.runtime.Destroy(o);
        w.Step(60);

        Assert.False(completed);
        Assert.Equal(0, w.runtime.Tweens.Count);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_until_played_again()
    {
        var w = new World();
        var value = 0f;
        var tween = w.runtime.Tweens.To(null, () => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        w.Step(30);

        tween.Pause();
        // These 30 steps must not count. The tween has used 30 of its 60 frames and needs the
        // other 30 after Play to reach 10.
        w.Step(30);
        Assert.Equal(5f, value, 4);
        tween.Play();
        w.Step(30);

        Assert.Equal(10f, value);
    }
}
