/*
 * Checks the game's UIManager from two sides: the answer buttons and their fading group inside a
 * full SceneWorld, and the progress bar in a bare runtime built by Bar. The button cases offer a
 * line through UpdateUI and then read captions, listeners and the log. The bar cases call
 * UpdateProgessBar, run simulated time and compare the fill, the frame's scale and the number of
 * running tweens. Their timings build on one sequence: the bar takes half a second to reach its
 * value, and at 0.5 a pulse then begins.
 */
using System.Numerics;
using Quietbrook.Game.Content;
using Quietbrook.Game.Gameplay;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Gameplay;

public class UIManagerTests
{
    private static readonly Question Line1 = new() { id = 1, trueAnswer = 2, falseAnswer = 3 };

    /// <summary>
    /// The random number picks the arrangement: below 0.5 the right reply sits on buttonTrue, and
    /// from 0.5 upwards on buttonFalse. The boundary itself belongs to the swapped side.
    /// </summary>
    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.9f, false)]
    public void TheButtonShowingTheRightReplyReportsTheRightAnswerInEitherArrangement(float r, bool straight)
    {
        // A single value makes the random source repeat r, so the draw is the same however many
        // numbers the game took while starting.
        using var w = new SceneWorld(randoms: r);
        using var log = Log.Capture();
        var answers = new List<string>();
        w.hud.OnTrueAnswer += () => answers.Add("true");
        w.hud.OnFalseAnswer += () => answers.Add("false");

        w.hud.UpdateUI(Line1, 1);

        Assert.Contains($"Line 1_{Line1.id}: the correct reply is on the {(straight ? "left" : "right")} button (r={r.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}).", log.Lines);
        var showsRight = straight ? w.hud.buttonTrue! : w.hud.buttonFalse!;
        var captionOf = straight ? w.hud.trueAnswerText! : w.hud.falseAnswerText!;
        Assert.Equal("Right reply to line one.", captionOf.Value);
        Assert.Same(showsRight, w.hud.rightButton);
        // Whichever button shows the right reply, pressing it must raise OnTrueAnswer alone, once,
        // and hide the buttons.
        showsRight.m_OnClick.Invoke();
        Assert.Equal(new[] { "true" }, answers);
        Assert.False(w.hud.buttonsShown);
    }

    /// <summary>
    /// UpdateUI has to replace the earlier wiring instead of adding to it; with two listeners on a
    /// button, one press would answer twice.
    /// </summary>
    [Fact]
    public void WiringTheSameLineTwiceLeavesOneListenerOnEachButton()
    {
        using var w = new SceneWorld();

        w.hud.UpdateUI(Line1, 1);
        w.hud.UpdateUI(Line1, 1);

        Assert.Equal(1, w.hud.buttonTrue!.m_OnClick.ListenerCount);
        Assert.Equal(1, w.hud.buttonFalse!.m_OnClick.ListenerCount);
    }

    [Fact]
    public void HidingIsAtOnceAndShowingOrFadingTakesASecond()
    {
        using var w = new SceneWorld();
        var group = w.hud.canvasGroup!;

        w.hud.ShowAll();
        w.Run(0.5);
        Assert.InRange(group.Alpha, 0.1f, 0.99f);
        // Together with the first half second this makes 1.05 seconds, just past the end of the
        // fade.
        w.Run(0.55);
        Assert.Equal(1f, group.Alpha);
        w.hud.HideAllAnimated();
        w.Run(0.5);
        Assert.InRange(group.Alpha, 0.01f, 0.9f);
        // Called in the middle of the fade and checked without running a frame, so the alpha must
        // drop within the call.
        w.hud.HideAll();
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>A bare display: a bar under its frame, nothing else, in a runtime of its own.</summary>
    private sealed class Bar
    {
        public Bar()
        {
            runtime = new Runtime { RethrowErrors = true };
            host = new HeadlessHost(runtime);
            runtime.Scenes.Register("Test", s =>
            {
                var canvas = new SceneObject("Canvas", s, rect: true);
                frame = new SceneObject("Frame", canvas.Transform);
                fill = new SceneObject("Fill", frame.Transform).AddComponent<Image>();
                fill.FillAmount = 0f;
                // The bar is the only field wired here, so UpdateProgessBar must work without
                // buttons, texts or a canvas group, and must reach the frame by way of the fill.
                hud = new SceneObject("Hud", canvas.Transform).AddComponent<UIManager>(u => u.progressBar = fill);
            });
            runtime.Scenes.LoadSceneAsync("Test");
            host.Step();
        }

        public Runtime runtime { get; }
        public HeadlessHost host { get; }
        public SceneObject frame { get; private set; } = null!;
        public Image fill { get; private set; } = null!;
        public UIManager hud { get; private set; } = null!;

        /// <summary>
        /// A pulse moves two things, the fill amount and the frame's scale; a tween left on either
        /// one still counts.
        /// </summary>
        public bool Pulsing => runtime.Tweens.IsTweening(fill) || runtime.Tweens.IsTweening(frame.Transform);
    }

    [Fact]
    public void ReducedMotionSwitchedOnStopsAPulseAtOnceAndSwitchedOffStartsItAgain()
    {
        var b = new Bar();
        var comfort = Quietbrook.Game.Core.ComfortSettings.Of(b.runtime);
        b.hud.UpdateProgessBar(0.5f);
        b.host.RunSeconds(1.3);
        Assert.True(b.Pulsing);

        // The setter itself must stop the pulse and restore the resting fill and scale, as no
        // frame runs before the checks.
        comfort.reducedMotion = true;

        Assert.False(b.Pulsing);
        Assert.Equal(0.5f, b.fill.FillAmount);
        Assert.Equal(Vector3.One, b.frame.Transform.LocalScale);
        b.host.RunSeconds(2);
        Assert.Equal(0.5f, b.fill.FillAmount);

        // No new UpdateProgessBar call follows, so the display has to remember that the bar stands
        // at half way.
        comfort.reducedMotion = false;
        Assert.True(b.Pulsing);
    }

    [Fact]
    public void HalfWayStartsAPulseAfterHalfASecondAndEachHalfWayAddsOne()
    {
        var b = new Bar();

        b.hud.UpdateProgessBar(0.5f);
        b.host.RunSeconds(0.45);
        // Only the move towards 0.5 is running. At 0.55 seconds it has ended and the pulse's two
        // tweens, fill and frame, have taken its place.
        Assert.Equal(1, b.runtime.Tweens.Count);
        b.host.RunSeconds(0.1);
        Assert.Equal(2, b.runtime.Tweens.Count);
        b.host.RunSeconds(1);
        Assert.InRange(b.fill.FillAmount, 0.5f, 0.6f);
        Assert.NotEqual(Vector3.One, b.frame.Transform.LocalScale);

        b.hud.UpdateProgessBar(0.5f);
        b.host.RunSeconds(0.55);

        // The second arrival at 0.5 leaves the first pulse running, so two pulses of two tweens
        // each make four.
        Assert.Equal(4, b.runtime.Tweens.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void AnotherValueEndsEveryPulseWhenItArrives(float value)
    {
        var b = new Bar();
        b.hud.UpdateProgessBar(0.5f);
        b.host.RunSeconds(1);
        // The second call puts two pulses in play, so the final value has to end both and not just
        // the latest.
        b.hud.UpdateProgessBar(0.5f);
        b.host.RunSeconds(1.3);

        b.hud.UpdateProgessBar(value);
        b.host.RunSeconds(0.4);
        Assert.True(b.Pulsing);
        // The pulses last until the bar arrives: still going at 0.4 seconds, gone at 0.55. The
        // resting scale must come back too, or the frame would stay squashed.
        b.host.RunSeconds(0.15);

        Assert.False(b.Pulsing);
        Assert.Equal(0, b.runtime.Tweens.Count);
        Assert.Equal(value, b.fill.FillAmount);
        Assert.Equal(Vector3.One, b.frame.Transform.LocalScale);
        // Three further seconds would bring out a pulse that had only been delayed.
        b.host.RunSeconds(3);
        Assert.Equal(value, b.fill.FillAmount);
    }

    [Fact]
    public void ThePulseSwellsTheFillWithTheFlashEaseAndSquashesTheFrame()
    {
        var b = new Bar();
        b.hud.UpdateProgessBar(0.5f);
        // Skips the bar's half-second move, so that the samples begin with the pulse.
        b.host.RunSeconds(0.5);
        var fills = new List<float>();
        var widest = 0f;

        // 240 frames at 60 a second cover four seconds, one full rise and fall.
        for (var i = 0; i < 240; i++)
        {
            b.host.Step();
            fills.Add(b.fill.FillAmount);
            widest = MathF.Max(widest, b.frame.Transform.LocalScale.X);
        }

        // Up to 0.6 over two seconds, quick at first, then back down over the next two.
        Assert.InRange(fills.Max(), 0.599f, 0.6f);
        // Index 29 is the 30th frame, half a second into the two-second rise. An even rise would
        // have covered 0.25 of the 0.1 swell by then; the check asks for more than 0.6, a fill
        // above 0.56.
        Assert.True((fills[29] - 0.5f) / 0.1f > 0.6f, "the flash ease rises fast: past halfway a quarter of the way in");
        Assert.InRange(fills[^1], 0.5f, 0.51f);
        Assert.InRange(widest, 1.01f, 1.05f);
    }
}
