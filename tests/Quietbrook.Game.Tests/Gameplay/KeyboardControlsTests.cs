/*
 * Checks that keys and taps reach the answer buttons and the typing line of a running level, and
 * that they do nothing to the game while a window is up. Each test waits for a known state of the
 * conversation, simulates input on the world's InputState, steps the frames it takes, and looks at
 * the newest bubble, the buttons or the analytics calls. The waits matter, since the same tap
 * finishes a line while it types and answers once the buttons are shown.
 */
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Gameplay;

public class KeyboardControlsTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    private static KeyboardControls Keys(SceneWorld w) => w.Find<KeyboardControls>("Board");

    private static string LastBubble(SceneWorld w)
    {
        var content = w.chatPanel.content!.Transform;
        // Bubbles are appended, so the last child is the newest line. Call it only once the
        // content has a bubble.
        return content.GetChild(content.ChildCount - 1).SceneObject.GetComponent<chatMessage>()!.messageText!.Value;
    }

    [Theory]
    [InlineData(Key.Digit1, true)]
    [InlineData(Key.Left, true)]
    [InlineData(Key.Digit2, false)]
    [InlineData(Key.Right, false)]
    public void OneAndTwoPressTheLeftAndRightAnswerButtons(Key key, bool left)
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsShown);
        // The buttons are looked up by side, not by right or wrong reply, so the test holds
        // whichever side the right reply is on.
        var button = left ? Keys(w).LeftAnswer()! : Keys(w).RightAnswer()!;
        // The caption is read before the press, because answering moves the conversation on and
        // gives the buttons new captions.
        var caption = button.SceneObject.GetComponentInChildren<Text>()!.Value;
        // Screen x is 0 in the middle here, so a negative centre is the left half.
        Assert.True(left ? ScreenPresses.Centre(button).X < 0 : ScreenPresses.Centre(button).X > 0);

        Input(w).SimulateKey(key);
        w.Step();
        Assert.True(button.isPressing, "the key goes through the button's own press");
        // The reply is sent after the button's press animation, so the bubble is looked for only
        // after this run.
        w.Run(0.35);

        Assert.Equal(caption, LastBubble(w));
        Assert.False(w.hud.buttonsShown);
    }

    [Fact]
    public void APressOnTheChatWhileABubbleTypesShowsItWholeAndAnswersNothing()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        // The opening line is the first bubble and the patient's line the second, so two bubbles
        // with typing under way means the patient's line.
        w.RunUntil(() => w.chatPanel.content!.Transform.ChildCount == 2 && w.chatPanel.isTyping, what: "the patient's line to be typing");
        var bubbles = w.chatPanel.content!.Transform.ChildCount;

        Input(w).SimulateTap(MainScene.ChatCentre);
        w.Run(2 / 60.0);

        Assert.False(w.chatPanel.isTyping);
        Assert.Equal("Patient one, line one.", LastBubble(w));
        w.Run(0.5);
        // Half a second is longer than the press animation, so a reply set off by the tap would
        // have added a bubble by now.
        Assert.Equal(bubbles, w.chatPanel.content.Transform.ChildCount);
        Assert.True(w.hud.buttonsShown);
    }

    [Fact]
    public void APressOnAnAnswerAsSoonAsItShowsAnswers()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        // The buttons come only once the line is whole, and take a press from their first frame on.
        w.RunUntil(() => w.hud.buttonsShown);
        Assert.False(w.chatPanel.isTyping);
        var right = w.hud.rightButton!;

        Input(w).SimulateTap(ScreenPresses.Centre(right));
        w.Run(2 / 60.0);

        Assert.True(right.isPressing, "the press in the buttons' first frame keeps its animation");
        w.Run(0.35);
        Assert.Equal("Right reply to line one.", LastBubble(w));
    }

    [Fact]
    public void SpaceHurriesTheTypingAndNumberKeysWaitWhileAWindowIsUp()
    {
        using var w = new SceneWorld();
        w.WaitForWindow("StartLevel");
        Input(w).SimulateKey(Key.Digit1);
        w.Run(0.5);
        // No LevelStart call was recorded, so the key did not get past the start window.
        Assert.DoesNotContain(w.analytics.calls, c => c.Contains("LevelStart", StringComparison.Ordinal));

        w.BeginLevel();
        w.RunUntil(() => w.chatPanel.isTyping);
        Input(w).SimulateKey(Key.Space);
        w.Step();

        Assert.False(w.chatPanel.isTyping);
    }
}
