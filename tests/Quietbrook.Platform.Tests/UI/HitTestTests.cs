/*
 * Checks which button a pointer press reaches when buttons overlap, are hidden, blocked, masked or
 * transformed. A test builds a small canvas in the callback given to UiFixture, keeps the
 * PressCounter of each button there, then taps canvas points and compares the counted downs and
 * clicks. Where the question is only what lies at a point, ButtonAt is asked instead, with no
 * press. Siblings made later lie on top of earlier ones, so the order of creation inside a
 * callback is part of the setup.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void TopmostOfOverlappingButtonsGetsThePress()
    {
        PressCounter under = null!, over = null!;
        var f = new UiFixture(c =>
        {
            under = UiFixture.ButtonBox("Under", c, 0, 0);
            over = UiFixture.ButtonBox("Over", c, 30, 0);
        });

        // The first point is inside both buttons. The second is 40 from the centre of Under but 70
        // from that of Over, so only Under is there to take it.
        f.Tap(new Vector2(20, 0));
        f.Tap(new Vector2(-40, 0));

        Assert.Equal((1, 1), (over.downs, over.clicks));
        Assert.Equal((1, 1), (under.downs, under.clicks));
    }

    /// <summary>
    /// In these four states the upper button must not take the hit at all, so the press lands on
    /// the one exactly beneath it.
    /// </summary>
    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled component")]
    [InlineData("group alpha 0")]
    [InlineData("group does not block")]
    public void HiddenOrSwitchedOffButtonsLetThePressThrough(string how)
    {
        PressCounter under = null!, over = null!;
        var f = new UiFixture(c =>
        {
            under = UiFixture.ButtonBox("Under", c, 0, 0);
            over = UiFixture.ButtonBox("Over", c, 0, 0);
        });
        var o = over.button.SceneObject;
        // There is no default case: a misspelt name would change nothing, Over would take the
        // press and the asserts would fail.
        switch (how)
        {
            case "inactive": o.SetActive(false); break;
            case "disabled component": over.button.Enabled = false; break;
            case "group alpha 0": o.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "group does not block": o.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        f.Tap(Vector2.Zero);

        Assert.Equal(0, over.downs);
        Assert.Equal(1, under.downs);
    }

    /// <summary>
    /// Unlike a hidden button, one that is not interactable still takes the hit. Neither counter
    /// moves, whether the flag is set on the button itself or on a group on its object.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NotInteractableButtonsStopThePointerButIgnoreIt(bool viaGroup)
    {
        PressCounter under = null!, over = null!;
        var f = new UiFixture(c =>
        {
            under = UiFixture.ButtonBox("Under", c, 0, 0);
            over = UiFixture.ButtonBox("Over", c, 0, 0);
        });
        if (viaGroup)
        {
            over.button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        }
        else
        {
            over.button.Interactable = false;
        }

        f.Tap(Vector2.Zero);

        Assert.Equal((0, 0), (over.downs, under.downs));
    }

    [Fact]
    public void DimmingImageStopsEverythingUnderItButNotTheWindowAboveIt()
    {
        PressCounter board = null!, windowButton = null!;
        Image dim = null!;
        var f = new UiFixture(c =>
        {
            board = UiFixture.ButtonBox("Answer", c, -200, 0);
            var window = UiFixture.Box("Window", c, 0, 0, 720, 1280);
            // Fade covers the whole window and is made after Answer but before Play, so it lies
            // between the two.
            dim = UiFixture.Box("Fade", window.Transform, 0, 0, 720, 1280).AddComponent<Image>();
            dim.RaycastTarget = true;
            dim.Alpha = 0f; // a dimming image blocks even while drawn fully transparent
            windowButton = UiFixture.ButtonBox("Play", window.Transform, 200, 0);
        });

        f.Tap(new Vector2(-200, 0));
        f.Tap(new Vector2(200, 0));

        Assert.Equal(0, board.downs);
        Assert.Equal(1, windowButton.downs);
        // The topmost hit here is Fade, which sits inside no button, so the answer is null and not
        // the button underneath.
        Assert.Null(f.ui.ButtonAt(new Vector2(-200, 0)));
    }

    [Fact]
    public void ImageInsideAButtonPressesThatButton()
    {
        PressCounter button = null!;
        var f = new UiFixture(c =>
        {
            button = UiFixture.ButtonBox("Reply", c, 0, 0, 200, 80);
            // The image covers its parent completely and takes the hit, so the press counts only
            // if the search goes on from the image up to the button that holds it.
            UiFixture.Box("Background", button.button.Transform, 0, 0, 200, 80).AddComponent<Image>().RaycastTarget = true;
        });

        f.Tap(Vector2.Zero);

        Assert.Equal(1, button.downs);
    }

    [Fact]
    public void PersistentRootDrawsAndHitsOnTopOfTheScene()
    {
        PressCounter scene = null!;
        var f = new UiFixture(c => scene = UiFixture.ButtonBox("Scene", c, 0, 0));
        // Overlay hangs under the persistent root and not under the fixture's canvas, so what
        // decides here is the order of the roots, not that of siblings.
        var overlay = new SceneObject("Overlay", f.runtime.Scenes.Persistent, rect: true);
        var top = UiFixture.ButtonBox("Ad", overlay.Transform, 0, 0);

        f.Tap(Vector2.Zero);

        Assert.Equal((1, 0), (top.downs, scene.downs));
    }

    [Fact]
    public void ButtonsScrolledOutOfTheViewportCannotBePressed()
    {
        PressCounter inside = null!, outside = null!;
        var f = new UiFixture(c =>
        {
            // The view reaches from -100 to 100 in height, while Outside spans 275 to 325 and is
            // masked away. The second tap shows that the mask still lets through what lies within
            // it.
            var view = UiFixture.Box("View", c, 0, 0, 400, 200);
            view.AddComponent<RectMask>();
            inside = UiFixture.ButtonBox("Inside", view.Transform, 0, 0, 50, 50);
            outside = UiFixture.ButtonBox("Outside", view.Transform, 0, 300, 50, 50);
        });

        f.Tap(new Vector2(0, 300));
        f.Tap(Vector2.Zero);

        Assert.Equal((1, 0), (inside.downs, outside.downs));
    }

    [Fact]
    public void ClickNeedsTheReleaseOverTheSameButton()
    {
        PressCounter a = null!;
        var f = new UiFixture(c => a = UiFixture.ButtonBox("A", c, 0, 0));

        // The steps of a tap are given one by one so that the pointer can leave in between: the
        // down counts at once for A, but the release at (300, 300) must not make it a click.
        f.ui.Input.SimulatePress(Vector2.Zero);
        f.ui.Input.SimulateMove(new Vector2(300, 300));
        f.ui.Input.SimulateRelease();
        f.host.Run(3);

        Assert.Equal((1, 0), (a.downs, a.clicks));
    }

    [Fact]
    public void RotatedAndScaledButtonsAreHitWhereTheyAreDrawn()
    {
        PressCounter b = null!;
        var f = new UiFixture(c =>
        {
            b = UiFixture.ButtonBox("Bar", c, 0, 0, 200, 20);
            // The 200 by 20 bar is stretched to 400 along its own x axis and then turned upright,
            // so it covers -10 to 10 across and -200 to 200 in height. The point (0, 190) is
            // missed if the scale is ignored, and (150, 0) is hit if the turn is.
            b.button.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            b.button.Transform.LocalScale = new Vector3(2, 1, 1);
        });

        Assert.Same(b.button, f.ui.ButtonAt(new Vector2(0, 190)));
        Assert.Null(f.ui.ButtonAt(new Vector2(150, 0)));
    }
}
