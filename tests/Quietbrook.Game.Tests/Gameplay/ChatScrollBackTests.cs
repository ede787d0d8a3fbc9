/*
 * Drives the conversation's scroll view with simulated keys, wheel and drag, and measures how far
 * back from the newest line it ends up. Each test takes a world from LongConversation, which
 * leaves the view at its newest line, queues input on the world's InputState, steps frames so that
 * the input is taken, and reads the distance with Scrolled. A test that did not start at the
 * bottom could not tell a scroll from a leftover position.
 */
using System.Numerics;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Gameplay;

public class ChatScrollBackTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    // A conversation longer than the view, shown whole, at its newest line.
    private static SceneWorld LongConversation()
    {
        var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the replies");
        for (var i = 0; i < 20; i++)
        {
            w.chatPanel.addPatientMessage("A line long enough to wrap in its bubble, the line numbered " + i);
        }
        // Typing is finished at once, and the short run after it lets the view settle on the last
        // line before its position is checked.
        w.chatPanel.ShowWholeText();
        w.Run(0.2);
        // More than two views of hidden height are needed so that two PageUps in a row are not cut
        // short at the first line.
        Assert.True(w.chatPanel.scrollRect!.ScrollableHeight > 2f * w.chatPanel.scrollRect.Viewport.SizeDelta.Y, "the conversation fits its view");
        Assert.Equal(0f, w.chatPanel.scrollRect.VerticalNormalizedPosition);
        return w;
    }

    /// <summary>
    /// The normalized position is 0 at the newest line and 1 at the first, so 600 units of
    /// scrollable height at 0.25 read as 150 units back.
    /// </summary>
    private static float Scrolled(SceneWorld w) => w.chatPanel.scrollRect!.ScrollableHeight * w.chatPanel.scrollRect.VerticalNormalizedPosition;

    private static void Keys(SceneWorld w, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // One key goes in per frame, so "Home PageDown" arrives as two presses in order and
            // not as two keys in the same frame.
            Input(w).SimulateKey(Enum.Parse<Key>(k));
            w.Step();
        }
        w.Step();
    }

    // Where the keys leave the view, in views scrolled back from the newest line (-1: at the first line).
    [Theory]
    [InlineData("PageUp", 1)]
    [InlineData("PageUp PageUp", 2)]
    [InlineData("PageUp PageUp PageDown", 1)]
    [InlineData("PageDown", 0)]
    [InlineData("Home", -1)]
    [InlineData("Home PageDown", -2)]
    [InlineData("Home End", 0)]
    [InlineData("PageUp End", 0)]
    public void PageUpPageDownHomeAndEndScrollTheConversation(string keys, int pages)
    {
        using var w = LongConversation();
        var s = w.chatPanel.scrollRect!;
        var page = Quietbrook.Game.Gameplay.chat.PageShare * s.Viewport.SizeDelta.Y;

        Keys(w, keys);

        // Negative cases count from the first line, whose distance depends on the wrapped text: -2
        // is the top less one page. The others count pages up from the newest line, so 2 is two
        // pages back.
        var expected = pages switch
        {
            -1 => s.ScrollableHeight,
            -2 => s.ScrollableHeight - page,
            _ => pages * page,
        };
        Assert.Equal(expected, Scrolled(w), 1f);
        // The replies are untouched: a scroll key answers nothing.
        Assert.True(w.hud.buttonsShown);
    }

    [Fact]
    public void TheWheelAndADragScrollBackAndANewLineBringsTheNewestIntoView()
    {
        using var w = LongConversation();

        Input(w).SimulateWheel(2f, MainScene.ChatCentre);
        w.Step();
        w.Step();
        var wheeled = Scrolled(w);
        Assert.True(wheeled > 100f, $"the wheel scrolled back {wheeled}");

        Input(w).SimulatePress(MainScene.ChatCentre);
        Input(w).SimulateMove(MainScene.ChatCentre - new Vector2(0f, 150f));
        Input(w).SimulateMove(MainScene.ChatCentre - new Vector2(0f, 300f));
        Input(w).SimulateRelease();
        for (var i = 0; i < 5; i++)
        {
            w.Step();
        }
        Assert.True(Scrolled(w) > wheeled + 100f, $"the drag scrolled back from {wheeled} to {Scrolled(w)}");
        Assert.True(w.hud.buttonsShown);

        w.chatPanel.addMentalMessage("A new line.");
        w.Step();
        w.Step();
        Assert.Equal(0f, Scrolled(w), 0.5f);
    }

    [Fact]
    public void TheScrollKeysWaitWhileAWindowIsUp()
    {
        using var w = LongConversation();
        w.popUps.ShowOnly(Quietbrook.Game.UI.FactoryPanel.SUPPORT, false, null, []);
        // The window gets time to come up before the key is sent; Home would otherwise leave the
        // view a whole ScrollableHeight back.
        w.Run(0.6);

        Keys(w, "Home");

        Assert.Equal(0f, Scrolled(w), 0.5f);
    }
}
