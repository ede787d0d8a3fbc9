/*
 * Plays the conversation's replies from the keyboard and checks which reply is sent, where the
 * focus ring stands and how large it is. AtReplies brings a new SceneWorld to the point where the
 * replies have settled. Keys then feeds it a string of key names, one key a frame, and Sent wraps
 * Keys to report the side whose reply went out. The test that asks for a world disposes it.
 */
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

public class ConversationFocusTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    private static string Caption(ButtonSound? b) => b?.SceneObject.GetComponentInChildren<Text>()?.Value ?? "(none)";

    /// <summary>
    /// Names are split on spaces and must match Key members exactly, or Enum.Parse throws; only
    /// "Shift+Tab" is handled apart. Each key gets its own frame, and one more follows the last. An
    /// empty string sends nothing and just runs that frame.
    /// </summary>
    private static void Keys(SceneWorld w, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (k == "Shift+Tab")
            {
                Input(w).SimulateKey(Key.Tab, Key.Shift);
            }
            else
            {
                Input(w).SimulateKey(Enum.Parse<Key>(k));
            }
            w.Step();
        }
        w.Step();
    }

    private static SceneWorld AtReplies()
    {
        var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the replies");
        w.Step();
        return w;
    }

    // Which side's reply the keys sent: "left", "right", or "none".
    private static string Sent(SceneWorld w, string keys)
    {
        // The HUD's events tell a true answer from a false one, not left from right, so the side
        // is worked out before the keys change anything. If the left reply is rightButton, a true
        // answer reads as "left" and a false one as "right". The first answer wins. The handlers
        // stay subscribed but write only to this call's variable, so a test may call Sent twice.
        var controls = w.Find<KeyboardControls>("Board");
        var left = controls.LeftAnswer()!;
        var leftIsRight = ReferenceEquals(left, w.hud.rightButton);
        string? sent = null;
        w.hud.OnTrueAnswer += () => sent ??= leftIsRight ? "left" : "right";
        w.hud.OnFalseAnswer += () => sent ??= leftIsRight ? "right" : "left";
        Keys(w, keys);
        // A press answers once the button's own press has played.
        w.Run(0.5);
        return sent ?? "none";
    }

    /// <summary>
    /// The first Tab or Enter only brings up the ring, on the left reply; a further Enter sends.
    /// Tab wraps, so three Tabs go left, right, left, and Shift+Tab from the left lands on the
    /// right. Digit2 sends without needing the ring.
    /// </summary>
    [Theory]
    [InlineData("", "none", false)]
    [InlineData("Digit2", "right", false)]
    [InlineData("Tab", "none", true)]
    [InlineData("Enter", "none", true)]
    [InlineData("Tab Enter", "left", true)]
    [InlineData("Enter Enter", "left", true)]
    [InlineData("Tab Tab Enter", "right", true)]
    [InlineData("Tab Tab Tab Enter", "left", true)]
    [InlineData("Tab Shift+Tab Enter", "right", true)]
    [InlineData("Tab Digit2", "right", true)]
    [InlineData("Tab Tab Left", "left", true)]
    [InlineData("Tab Right", "right", true)]
    public void TabMovesTheRingBetweenTheRepliesAndEnterSendsTheFocusedOne(string keys, string sent, bool ring)
    {
        using var w = AtReplies();
        var focus = FocusRing.Of(w.runtime)!;

        var what = Sent(w, keys);

        Assert.Equal(sent, what);
        // The ring column is checked only where nothing was sent, as the replies leave once one
        // is.
        if (sent == "none")
        {
            Assert.Equal(ring, focus.ringShown);
            Assert.True(w.hud.buttonsShown);
        }
    }

    [Fact]
    public void EnterWhileALineStillTypesHurriesItAndSendsNoReply()
    {
        using var w = AtReplies();
        // The ring must stand on a reply first, so that Enter has something it could send. The
        // first Enter is spent on the typing line, the second sends.
        Keys(w, "Tab");
        w.chatPanel.addPatientMessage("A line that is still being typed when Enter comes, long enough to take a while.");
        w.Step();
        Assert.True(w.chatPanel.isTyping);

        Assert.Equal("none", Sent(w, "Enter"));
        Assert.False(w.chatPanel.isTyping);
        Assert.Equal("left", Sent(w, "Enter"));
    }

    [Fact]
    public void TheRingFollowsTheRepliesAsTheyAreDrawnAndComesBackWithTheNextLine()
    {
        using var w = AtReplies();
        var focus = FocusRing.Of(w.runtime)!;
        var controls = w.Find<KeyboardControls>("Board");

        // Starting from the right reply makes the later return to the left one a visible move.
        Keys(w, "Tab Tab");
        Assert.Same(controls.RightAnswer(), focus.focused);
        Keys(w, "Enter");
        w.RunUntil(() => !w.hud.buttonsShown, what: "the replies to go");
        // The answer may bring a window instead of another line; the checks below then do not
        // apply.
        w.RunUntil(() => w.hud.buttonsSettled || w.Top != null, seconds: 20, what: "the next replies");

        // A player on the keys finds the ring on the first reply of the next line at once.
        if (w.Top == null)
        {
            w.Step();
            Assert.True(focus.ringShown);
            Assert.Same(controls.LeftAnswer(), focus.focused);
        }
    }

    [Fact]
    public void TheRingKeepsToAReplyThatGrowsWithTheTextSize()
    {
        using var w = AtReplies();
        var focus = FocusRing.Of(w.runtime)!;
        Keys(w, "Tab");
        var button = focus.focused!;

        Quietbrook.Game.Core.ComfortSettings.Of(w.runtime).textSize = Quietbrook.Game.Core.TextSize.Larger;
        w.Step();
        w.Step();

        var ring = button.Transform.GetChild(0).SceneObject;
        Assert.Equal(FocusRing.RingName, ring.Name);
        // Width and gap lie on both sides of the button, hence twice their sum. The button's size
        // is read after it has grown, so a ring left at the old size fails.
        var pad = 2f * (FocusRing.RingWidth + FocusRing.RingGap);
        Assert.Equal(button.SceneObject.RectTransform.SizeDelta + new System.Numerics.Vector2(pad), ring.RectTransform.SizeDelta);
    }
}
