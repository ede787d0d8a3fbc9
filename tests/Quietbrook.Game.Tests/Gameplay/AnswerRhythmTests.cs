/*
 * Drives a whole SceneWorld in simulated time and checks the order and spacing of typing, thinking
 * dots, answer buttons and windows. A test brings the world to a moment with BeginLevel, Answer
 * and RunUntil, acts through simulated input, and then compares states or differences of w.now.
 * Watch counts what reaches the hud, and LastIsPatient tells whose bubble came last. The chat's
 * children are used as positions: the opening is child 0, line one child 1 and the reply to it
 * child 2.
 */
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Gameplay;

/// <summary>The conversation's rhythm: a line is read before it is answered, and windows wait for the last words.</summary>
public class AnswerRhythmTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    /// <summary>Counts real presses on the answer buttons made while a bubble was typing, and the answers given.</summary>
    private sealed class Watch
    {
        /// <summary>
        /// Counts pointer presses that reach a button even if they give no answer, so zero means
        /// that the button itself was out of reach.
        /// </summary>
        public int pressesWhileTyping;
        public int answers;

        public Watch(SceneWorld w)
        {
            foreach (var b in new[] { w.hud.buttonTrue!, w.hud.buttonFalse! })
            {
                b.SceneObject.GetComponent<Button>()!.OnPointerDown.AddListener(() =>
                {
                    if (w.chatPanel.isTyping)
                    {
                        pressesWhileTyping++;
                    }
                });
            }
            // Both events feed one counter, so a right and a wrong answer to the same line would
            // show as 2.
            void Answered()
            {
                answers++;
            }
            w.hud.OnTrueAnswer += Answered;
            w.hud.OnFalseAnswer += Answered;
        }
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    public void NoAnswerCanBeGivenWhileThePatientsLineIsTyping(string how)
    {
        using var w = new SceneWorld();
        var watch = new Watch(w);
        w.BeginLevel();
        // The count alone is not enough, because the thinking dots are a child of the content too;
        // isTyping makes sure that a line is being written.
        w.RunUntil(() => w.chatPanel.content!.Transform.ChildCount >= 2 && w.chatPanel.isTyping, what: "line one to be typing");
        var left = w.Find<KeyboardControls>("Board").LeftAnswer()!;
        var at = ScreenPresses.Centre(left);

        // Try, frame after frame, for as long as the line types.
        var tries = 0;
        while (w.chatPanel.isTyping)
        {
            if (how == "pointer")
            {
                Input(w).SimulateTap(at);
            }
            else
            {
                Input(w).SimulateKey(Key.Digit1);
            }
            w.Run(2 / 60.0);
            tries++;
        }
        // Leaves time for an answer that a press during the typing might have set off late.
        w.Run(0.4);

        // Guards against an empty test: each try takes 2/60 s, so 11 tries mean that the line
        // typed for more than a third of a second.
        Assert.True(tries > 10, $"the line typed for only {tries} tries");
        Assert.Equal(0, watch.pressesWhileTyping);
        Assert.Equal(0, watch.answers);
        // Still only the opening and line one; an accepted answer would have added the reply as a
        // third bubble.
        Assert.Equal(2, w.chatPanel.content!.Transform.ChildCount);

        // Once the line is whole the same press answers.
        w.RunUntil(() => w.hud.buttonsShown, what: "the answer buttons");
        Assert.True(ScreenPresses.TryPress(w.hud.rightButton));
        w.RunUntil(() => watch.answers == 1, what: "the answer");
    }

    [Fact]
    public void TheBotAnswersOnlyLinesThatHaveBeenDelivered()
    {
        // The bot starts the level by itself, so there is no BeginLevel here.
        using var w = new SceneWorld(autoplay: new AutoPlay(AutoPlayMode.Right, 1));
        var watch = new Watch(w);

        w.RunUntil(() => watch.answers >= 2, seconds: 30, what: "the bot to answer both lines");

        Assert.Equal(0, watch.pressesWhileTyping);
    }

    [Fact]
    public void AClickOnTheChatDeliversTheLineAndTheButtonsFollowNoSoonerThanThePause()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        // The reply is typed as well and already makes three children, so LastIsPatient is what
        // tells line two from it.
        w.RunUntil(() => w.chatPanel.content!.Transform.ChildCount >= 3 && w.chatPanel.isTyping && LastIsPatient(w), what: "line two to be typing");
        var appeared = w.now;

        Input(w).SimulateTap(MainScene.ChatCentre);
        w.Run(2 / 60.0);
        Assert.False(w.chatPanel.isTyping);
        Assert.False(w.hud.buttonsShown);

        w.RunUntil(() => w.hud.buttonsShown, what: "the answer buttons");
        // The second is measured from the line's appearance, not from the click that completed it.
        // The lower bound forgives only rounding, the upper one about two frames at 60 per second.
        Assert.InRange(w.now - appeared, 1.0 - 1e-6, 1.0 + 0.035);
    }

    [Fact]
    public void TheLoseWindowWaitsUntilTheReplyIsWhole()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: false);
        // Starts at the failing value and is sampled in the very step that shows the window, since
        // the typing could end a moment later.
        var typedWhenOpened = true;
        w.RunUntil(() =>
        {
            if (w.Top is { } top && top.Name == FactoryPanel.LOOSE_LEVEL)
            {
                typedWhenOpened = w.chatPanel.isTyping;
                return true;
            }
            return false;
        }, what: "the lose window");

        Assert.False(typedWhenOpened);
    }

    [Fact]
    public void ThreeDotsStandForThePatientWhileTheyThinkAndGiveWayToTheirLine()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.RunUntil(() => w.chatPanel.thinkingShown, what: "the thinking dots");
        Assert.False(w.chatPanel.isTyping);
        w.Step();
        // The dots move with the clock alone: a window must keep drawing them.
        Assert.Equal(0, w.runtime.SecondsToNextFrame());
        var content = w.chatPanel.content!.Transform;
        Assert.Equal(ChatBubbles.Thinking, content.GetChild(content.ChildCount - 1).SceneObject.Name);

        w.RunUntil(() => LastIsPatient(w), what: "line two");
        // LastIsPatient passes over destroyed bubbles and can turn true while the dots are still a
        // child. The loop below looks at every child without that check, so it needs one more
        // frame.
        w.Step();
        Assert.False(w.chatPanel.thinkingShown);
        for (var i = 0; i < content.ChildCount; i++)
        {
            Assert.NotEqual(ChatBubbles.Thinking, content.GetChild(i).SceneObject.Name);
        }
    }

    [Fact]
    public void ThePatientNeverSpeaksOverTheCounsellorsTypingAndIsSeenThinkingFirst()
    {
        // The shipped opening is long enough to be typed for a whole second.
        using var w = new SceneWorld(TestGame.ShippedResources);
        var begun = w.BeginLevel();
        // Each keeps the first moment its condition held, because ??= assigns only while the value
        // is null. The opening counts as typed only once a bubble exists, as isTyping is also
        // false before it appears.
        double? typed = null, dots = null;
        w.RunUntil(() =>
        {
            typed ??= w.chatPanel.content!.Transform.ChildCount >= 1 && !w.chatPanel.isTyping ? w.now : null;
            dots ??= w.chatPanel.thinkingShown ? w.now : null;
            return LastIsPatient(w);
        }, what: "line one");
        var spoke = w.now;

        // If the moment was never recorded the difference is null, the comparison is false and the
        // test fails here.
        Assert.True(typed - begun > 0.9, $"the opening typed in {typed - begun:F2} s only");
        Assert.True(spoke - begun >= 1.0 - 1e-6);
        Assert.NotNull(dots);
        Assert.True(spoke - dots >= Board.ThinkingSeconds - 0.025, $"thinking for {spoke - dots:F2} s only");
        // Upper bound to go with the lower one above: the dots get their full time, yet the
        // patient does not keep the player waiting longer than that after the opening.
        Assert.True(spoke - typed <= Board.ThinkingSeconds + 0.05, $"the line waited {spoke - typed:F2} s after the opening");
    }

    /// <summary>
    /// The gaps cover a second press with no frame in between, one after 3 frames and one after 12.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(12)]
    public void BothRepliesPressedOneAfterTheOtherAnswerTheLineOnce(int framesBetween)
    {
        using var w = new SceneWorld();
        var watch = new Watch(w);
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the answer buttons");

        Assert.True(ScreenPresses.TryPress(w.hud.rightButton));
        for (var i = 0; i < framesBetween; i++)
        {
            w.Step();
        }
        // This press has to land too, so that the single answer below comes from the first reply
        // being final and not from a button that could not be hit.
        Assert.True(ScreenPresses.TryPress(w.hud.wrongButton));
        w.Run(0.8);

        Assert.Equal(1, watch.answers);
        // Child 2 follows the opening and line one, so it is the reply; its text shows that the
        // first press decided.
        Assert.Equal("Right reply to line one.", w.chatPanel.content!.Transform.GetChild(2).SceneObject.GetComponent<chatMessage>()!.messageText!.Value);
    }

    [Fact]
    public void SpaceWhileTheOptionsAreOpenBelongsToThemAndLeavesTheTypingAlone()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.chatPanel.content!.Transform.ChildCount >= 2 && w.chatPanel.isTyping, what: "line one to be typing");
        w.topPanel.onClickOptions();
        w.Step();

        Input(w).SimulateKey(Key.Space);
        w.Step();

        Assert.True(w.chatPanel.isTyping);
    }

    [Fact]
    public void AfterALongLastReplyTheWinWindowWaitsForThePatientsLastWords()
    {
        using var w = new SceneWorld(Path.Combine(AppContext.BaseDirectory, "Fixtures", "longreply"));
        w.BeginLevel();
        w.Answer(right: true);
        // Read in the step that opens the window. If the dots were last they would have no
        // chatMessage, this would stay null and the comparison would fail.
        string? lastBefore = null;
        w.RunUntil(() =>
        {
            if (w.Top is { } top && top.Name == FactoryPanel.WIN_LEVEL_PANEL)
            {
                var content = w.chatPanel.content!.Transform;
                lastBefore = content.GetChild(content.ChildCount - 1).SceneObject.GetComponent<chatMessage>()?.messageText?.Value;
                return true;
            }
            return false;
        }, seconds: 20, what: "the win window");

        Assert.Equal("The last line, said after the long reply.", lastBefore);
        Assert.False(w.chatPanel.isTyping);
    }

    /// <summary>
    /// Walks back from the newest child and lets the first one not destroyed decide, since
    /// destroyed bubbles can still be attached. A patient's line, a reply and destroyed dots give
    /// false, because the reply is the last live one; an empty chat gives false too.
    /// </summary>
    private static bool LastIsPatient(SceneWorld w)
    {
        var content = w.chatPanel.content!.Transform;
        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            var o = content.GetChild(i).SceneObject;
            if (o.Destroyed)
            {
                continue;
            }
            return o.Name == ChatBubbles.Patient;
        }
        return false;
    }
}
