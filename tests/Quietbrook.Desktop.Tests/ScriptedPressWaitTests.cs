/*
 * Checks when scripted presses land, when they are given up and what is then logged, by running a
 * small scene without a window. Rig builds that scene, starts the arrival of the "Late" button and
 * only then schedules the script; each button notes the game clock at every press. The tests
 * advance the host by frames or seconds and compare those times and the captured `--press` lines.
 * ExitDue is asked the same way, to see how waiting presses hold back the end of a run.
 */
using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Tests;

/// <summary>
/// A scripted press waits, on the game's clock, for the button it names to be there and able to
/// take it, and says so when it never is: a busy machine moves the presses with the game.
/// </summary>
public sealed class ScriptedPressWaitTests
{
    /// <summary>A bare canvas with one button, "Late", that comes in the way <paramref name="arrival"/> says, finishing at 3 s.</summary>
    private sealed class Rig
    {
        public const double Arrives = 3.0;

        public Rig(string arrival, string presses)
        {
            runtime = new Runtime { RethrowErrors = true };
            UiSystem.Install(runtime);
            host = new HeadlessHost(runtime);
            runtime.Scenes.Register("Test", s =>
            {
                var canvas = new SceneObject("Canvas", s, rect: true);
                canvas.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
                late = Button(canvas.Transform, "Late");
                Button(canvas.Transform, "Here");
                var group = late.AddComponent<CanvasGroup>();
                // Sets only the starting state; the second switch, after the scene has loaded,
                // starts the change that ends it.
                switch (arrival)
                {
                    case "shown":
                        late.SetActive(false);
                        break;
                    case "slides in":
                        // Reachable all the way, but still moving until it arrives.
                        late.Transform.LocalPosition = new Vector3(-150f, 0f, 0f);
                        break;
                    case "fades in":
                        group.Alpha = 0.1f;
                        break;
                }
            });
            runtime.Scenes.LoadSceneAsync("Test");
            // The frames let the scene load, which runs the callback above. Until then `late` is
            // null and the arrival could not be started.
            host.Run(2);
            // The arrival starts at once and ends at 3 s of the game's clock.
            var rest = (float)(Arrives - runtime.Time.UnscaledTimeAsDouble);
            switch (arrival)
            {
                case "shown":
                    runtime.Tweens.DelayedCall(rest, () => late.SetActive(true));
                    break;
                case "slides in":
                    late.Transform.MoveLocalX(0f, rest).SetEase(Ease.Linear);
                    break;
                case "fades in":
                    late.GetComponent<CanvasGroup>()!.Fade(1f, rest).SetEase(Ease.Linear);
                    break;
            }
            script = ScriptedPresses.Schedule(runtime, presses)!;
        }

        public Runtime runtime { get; }
        public HeadlessHost host { get; }
        public ScriptedPresses script { get; }
        public SceneObject late { get; private set; } = null!;
        /// <summary>
        /// Button name to the clock times of its presses. A name is added at its first press, so
        /// Presses answers an empty array for a button that was never pressed.
        /// </summary>
        public Dictionary<string, List<double>> pressed { get; } = new();

        private SceneObject Button(Transform parent, string name)
        {
            var o = new SceneObject(name, parent);
            o.RectTransform.SizeDelta = new Vector2(200f, 100f);
            // "Here" sits 300 units from "Late" and both are 100 high, so neither can cover the
            // other and take its press.
            o.Transform.LocalPosition = new Vector3(0f, name == "Here" ? 300f : 0f, 0f);
            o.AddComponent<Button>().OnPointerDown.AddListener(() =>
            {
                pressed.TryAdd(name, new List<double>());
                pressed[name].Add(runtime.Time.UnscaledTimeAsDouble);
            });
            o.AddComponent<ButtonSound>();
            return o;
        }

        public double[] Presses(string name) => pressed.TryGetValue(name, out var at) ? [.. at] : [];
    }

    [Theory]
    [InlineData("shown")]
    [InlineData("slides in")]
    [InlineData("fades in")]
    public void A_press_due_before_its_button_can_take_it_lands_once_it_can(string arrival)
    {
        using var log = Log.Capture();
        var rig = new Rig(arrival, "Late@1");

        rig.host.RunSeconds(6);

        // Single also rules out a second press after the one that landed.
        var at = Assert.Single(rig.Presses("Late"));
        // Not a frame before it arrived, and within a few frames after.
        Assert.InRange(at, Rig.Arrives, Rig.Arrives + 0.1);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("--press", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_that_is_there_already_is_pressed_at_its_time()
    {
        // The arrival concerns "Late" only; "Here" is active from the start, so its press has
        // nothing to wait for.
        var rig = new Rig("shown", "Here@1.5");

        rig.host.RunSeconds(3);

        Assert.InRange(Assert.Single(rig.Presses("Here")), 1.5, 1.55);
    }

    [Fact]
    public void The_next_entry_waits_for_the_one_before_it()
    {
        // The same moment for both: "Here" is there at once, but it is listed after "Late", which
        // still has a second to come in before it is given up.
        using var log = Log.Capture();
        var rig = new Rig("shown", "Late@1,Here@1");

        rig.host.RunSeconds(6);

        // Both are due at 1 s. "Late" is given up one second later, at 2 s, and "Here" follows at
        // once.
        Assert.InRange(Assert.Single(rig.Presses("Here")), 2.0, 2.1);
        // The run goes on past 3 s, when "Late" does appear: an entry that was given up is not
        // tried again.
        Assert.Empty(rig.Presses("Late"));
        Assert.StartsWith("--press: no button 'Late' could be pressed at 1 s: none of that name was shown until 2",
            Assert.Single(log.Lines, l => l.StartsWith("--press", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Theory]
    // Alone, a press waits its full patience; followed, it gives up when the next entry is due, which keeps its time.
    [InlineData("Nope@1", 11.0, null)]
    [InlineData("Nope@1,Here@4", 4.0, 4.0)]
    public void A_button_that_never_comes_is_reported_by_name_and_the_script_goes_on(string presses, double reportedAt, double? herePressedAt)
    {
        using var log = Log.Capture();
        var rig = new Rig("shown", presses);
        // NaN stands for not reported yet. If no report comes, it lies outside the range checked
        // below and the test fails.
        var reported = double.NaN;
        rig.host.Run(20 * 60, () =>
        {
            if (double.IsNaN(reported) && log.Lines.Any(l => l.Contains("'Nope'", StringComparison.Ordinal)))
            {
                reported = rig.runtime.Time.UnscaledTimeAsDouble;
            }
            return false;
        });

        Assert.InRange(reported, reportedAt, reportedAt + 0.05);
        var line = Assert.Single(log.Lines, l => l.StartsWith("--press", StringComparison.Ordinal));
        Assert.StartsWith("--press: no button 'Nope' could be pressed at 1 s: none of that name was shown until ", line, StringComparison.Ordinal);
        if (herePressedAt is double here)
        {
            Assert.InRange(Assert.Single(rig.Presses("Here")), here, here + 0.05);
        }
    }

    [Fact]
    public void Exit_after_waits_for_a_press_that_waits_for_its_button_and_not_longer()
    {
        var rig = new Rig("shown", "Late@1");
        // Lies between the time the press is due, 1 s, and the arrival of its button, 3 s, so an
        // exit that ignored the waiting press would come a second too early.
        var exitAfter = 2.0;
        double? exitedAt = null;

        rig.host.Run(20 * 60, () =>
        {
            // Keeps the first moment at which the exit is due; the value returned below then ends
            // the run.
            exitedAt ??= ScriptedPresses.ExitDue(rig.runtime, exitAfter) ? rig.runtime.Time.UnscaledTimeAsDouble : null;
            return exitedAt != null;
        });

        Assert.InRange(exitedAt!.Value, Rig.Arrives, Rig.Arrives + 0.1);
        Assert.Single(rig.Presses("Late"));
        // With 0 no exit is due, however late the clock.
        Assert.False(ScriptedPresses.ExitDue(rig.runtime, 0));
    }

    [Fact]
    public void Exit_after_does_not_wait_for_a_press_not_due_yet()
    {
        var rig = new Rig("shown", "Here@5");
        rig.host.RunSeconds(2.5);

        // At about 2.5 s the press for 5 s is still ahead and does not hold back an exit set for 2
        // s. An exit set for 2.6 s is not due simply because the clock has not reached it.
        Assert.True(ScriptedPresses.ExitDue(rig.runtime, 2));
        Assert.False(ScriptedPresses.ExitDue(rig.runtime, 2.6));
    }

    [Fact]
    public void A_run_that_ends_first_names_every_press_it_did_not_make()
    {
        using var log = Log.Capture();
        // At 1.5 s the entries stand differently: the first has been made, "Late" is due and
        // waiting, and the last two are not due. The report leaves out the first and words the
        // waiting one differently from the others.
        var rig = new Rig("shown", "Here@0.5,Late@1,Key:Escape@2,Here@9");
        rig.host.RunSeconds(1.5);

        rig.script.ReportUnmade();

        Assert.Equal(
        [
            "--press: no button 'Late' could be pressed at 1 s: the run ended while it waited for the button",
            "--press: Key:Escape was not pressed at 2 s: the run ended first",
            "--press: no button 'Here' could be pressed at 9 s: the run ended first",
        ], log.Lines.Where(l => l.StartsWith("--press", StringComparison.Ordinal)));
        Assert.Single(rig.Presses("Here"));
    }
}
