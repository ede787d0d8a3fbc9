/*
 * Presses a ButtonSound frame by frame on a headless host and checks when its click fires, what
 * the press animation does to the scale, and what a second press does meanwhile. Most tests build
 * a Rig, press through simulated pointer input, then run a stretch of simulated seconds. The Rig
 * records each click as an unscaled time, the clock that Press also returns, so the two can be
 * subtracted. The last test builds its own scene around a TestGame because it also reads the sound
 * channels.
 */
using System.Numerics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

public class ButtonSoundTests
{
    /// <summary>One press-feedback button in the middle of a bare canvas, pressed through the pointer.</summary>
    private sealed class Rig
    {
        public Rig(bool hidden = false)
        {
            runtime = new Runtime { RethrowErrors = true };
            ui = UiSystem.Install(runtime);
            host = new HeadlessHost(runtime);
            runtime.Scenes.Register("Test", s =>
            {
                var canvas = new SceneObject("Canvas", s, rect: true);
                canvas.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
                var o = new SceneObject("Button", canvas.Transform);
                o.RectTransform.SizeDelta = new Vector2(200f, 100f);
                o.AddComponent<Button>();
                button = o.AddComponent<ButtonSound>();
                button.m_OnClick.AddListener(() => clicks.Add(runtime.Time.UnscaledTimeAsDouble));
                if (hidden)
                {
                    o.SetActive(false);
                }
            });
            // Register only stores the build callback. These two frames let the load run it, so
            // button is assigned before a test touches the rig.
            runtime.Scenes.LoadSceneAsync("Test");
            host.Run(2);
        }

        public Runtime runtime { get; }
        public UiSystem ui { get; }
        public HeadlessHost host { get; }
        public ButtonSound button { get; private set; } = null!;
        public List<double> clicks { get; } = new();
        public double now => runtime.Time.UnscaledTimeAsDouble;

        /// <summary>A pointer goes down on the button in the next frame; returns that frame's time.</summary>
        public double Press()
        {
            // Down and up are both queued before the single step, so one frame takes the whole
            // press. Zero is the canvas middle, inside the 200 by 100 button.
            ui.Input.SimulatePress(Vector2.Zero);
            ui.Input.SimulateRelease();
            host.Step();
            return now;
        }
    }

    /// <summary>
    /// The tolerance for click times: a click due at 0.297 s can only fire on a frame, so it may
    /// come up to 1/60 s late, at about 0.314 s.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void TheClickComesAtTheSixthStepAndTheButtonEndsAtItsOwnScale()
    {
        var rig = new Rig();
        // A scale other than one tells a return to the button's own scale from a reset to (1, 1,
        // 1).
        rig.button.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);

        var pressed = rig.Press();
        // At 0.2 s the click is still to come and the squash is under way; the next 0.2 s passes
        // both.
        rig.host.RunSeconds(0.2);
        var squashed = rig.button.Transform.LocalScale;
        rig.host.RunSeconds(0.2);

        var click = Assert.Single(rig.clicks) - pressed;
        Assert.InRange(click, 0.297, 0.297 + Frame + 1e-6);
        Assert.NotEqual(new Vector3(1.2f, 1.2f, 1f), squashed);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), rig.button.Transform.LocalScale);
        Assert.False(rig.button.isPressing);
    }

    [Fact]
    public void APressDuringTheAnimationGivesNoSecondClickAndOneAfterItStartsANewOne()
    {
        var rig = new Rig();

        var first = rig.Press();
        rig.host.RunSeconds(0.1);
        // This press lands 0.1 s into the animation. Had it started a click of its own, that would
        // come near 0.4 s, well inside the 0.5 s run that follows.
        rig.Press();
        rig.host.RunSeconds(0.5);
        Assert.Single(rig.clicks);

        rig.Press();
        rig.host.RunSeconds(0.4);

        Assert.Equal(2, rig.clicks.Count);
        Assert.InRange(first, 0, rig.clicks[0]);
    }

    [Fact]
    public void AButtonWhoseListenersAreReplacedDuringThePressClicksToTheNewOnes()
    {
        var rig = new Rig();
        var heard = new List<string>();
        rig.button.m_OnClick.AddListener(() => heard.Add("old"));

        rig.Press();
        rig.host.RunSeconds(0.1);
        // Removal at 0.1 s comes before the click, so the click must read its listeners when it
        // fires, not when the press begins. The Rig's own listener goes too, which is why heard is
        // checked here and not clicks.
        rig.button.RemoveAllListener();
        rig.button.m_OnClick.AddListener(() => heard.Add("new"));
        rig.host.RunSeconds(0.4);

        Assert.Equal(new[] { "new" }, heard);
    }

    [Fact]
    public void AButtonHiddenBeforeTheSixthStepDoesNotClickAndSceneBindingsSurviveARemoval()
    {
        var rig = new Rig();
        var bound = 0;
        // A binding is kept by RemoveAllListener, unlike a listener. The final count of 1 proves
        // that; the 0 before it comes from the hiding.
        rig.button.m_OnClick.AddBinding(() => bound++);
        rig.button.RemoveAllListener();

        rig.Press();
        rig.host.RunSeconds(0.1);
        rig.button.SceneObject.SetActive(false);
        rig.host.RunSeconds(0.4);
        Assert.Equal(0, bound);

        // Shown again, the button must take a fresh press: the interrupted one may not leave it
        // stuck as pressing.
        rig.button.SceneObject.SetActive(true);
        rig.Press();
        rig.host.RunSeconds(0.4);
        Assert.Equal(1, bound);
    }

    [Fact]
    public void APressInTheFirstFrameAButtonIsShownIsOnePressLikeAnyOther()
    {
        // Hidden as the scene is made, as the answer buttons are, so it has never had a frame.
        var rig = new Rig(hidden: true);
        rig.button.SceneObject.SetActive(true);

        // The press reaches the button in the input of the frame whose updates start it.
        var first = rig.Press();
        rig.host.RunSeconds(0.1);
        rig.Press();
        rig.host.RunSeconds(0.5);

        // Measuring from the first press also shows that the second, 0.1 s later, neither added a
        // click nor restarted the wait.
        var click = Assert.Single(rig.clicks);
        Assert.InRange(click - first, 0.297, 0.297 + Frame + 1e-6);
    }

    [Fact]
    public void APressStopsAPulseOnTheButton()
    {
        var rig = new Rig();
        var t = rig.button.Transform;
        // Loops of -1 never end by themselves, so only the press can stop this pulse. The press
        // must then settle on the scale it found mid-pulse, not on the scale from before the
        // pulse.
        t.Scale(1.1f, 0.8f).SetLoops(-1, LoopType.Yoyo);
        rig.host.RunSeconds(0.3);
        var before = t.LocalScale;

        rig.Press();
        rig.host.RunSeconds(0.5);

        Assert.Equal(before, t.LocalScale);
        Assert.False(rig.runtime.Tweens.IsTweening(t));
        Assert.Single(rig.clicks);
    }

    [Fact]
    public void PressIsTheSamePathAsAPointerGoingDown()
    {
        var rig = new Rig();

        rig.button.Press();
        rig.host.RunSeconds(0.4);

        Assert.Single(rig.clicks);
    }

    [Fact]
    public void EveryPointerDownSoundsEvenDuringTheAnimation()
    {
        using var game = new TestGame();
        var runtime = game.runtime;
        var ui = UiSystem.Install(runtime);
        var host = new HeadlessHost(runtime);
        ButtonSound button = null!;
        runtime.Scenes.Register("Test", s =>
        {
            var canvas = new SceneObject("Canvas", s, rect: true);
            var o = new SceneObject("Button", canvas.Transform);
            o.RectTransform.SizeDelta = new Vector2(200f, 100f);
            o.AddComponent<Button>();
            button = o.AddComponent<ButtonSound>();
        });
        runtime.Scenes.LoadSceneAsync("Test");
        host.Run(2);
        var clicks = 0;
        button.m_OnClick.AddListener(() => clicks++);
        var channels = game.gameManager._soundManager.channels;

        ui.Input.SimulateTap(Vector2.Zero);
        host.RunSeconds(0.1);
        ui.Input.SimulateTap(Vector2.Zero);
        host.RunSeconds(0.5);

        // Channels are counted by the clip they hold, playing or not. Two taps 0.1 s apart give
        // two sounds but one click, since the second falls within the animation.
        Assert.Equal(2, channels.Count(c => c.Clip?.Name == button.soundName));
        Assert.Equal(1, clicks);
    }
}
