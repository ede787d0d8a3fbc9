/*
 * Checks that the larger text size and high contrast reach the texts of windows, the options card
 * and the chat, and that enlarged text still fits. Each test builds a SceneWorld, changes
 * ComfortSettings, runs frames so the change takes effect, then reads font sizes, colours and
 * rectangles. Some tests set the size before a window opens and compare two worlds; others change
 * the setting while the window is open and also turn it back. Rectangles are compared in canvas
 * coordinates, where y grows upwards.
 */
using Quietbrook.Game.Core;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

public class TextScaleTests
{
    private static List<Text> Texts(SceneObject o)
    {
        var texts = new List<Text>();
        o.GetComponentsInChildren(texts);
        return texts;
    }

    /// <summary>
    /// Maps the local rectangle through LocalToCanvas, so rectangles under different parents can be
    /// compared with each other.
    /// </summary>
    private static CanvasRect Bounds(RectTransform r)
    {
        var (x, y, width, height) = r.LocalRect;
        return CanvasRect.Bounds(r.LocalToCanvas(), x, y, width, height);
    }

    /// <summary>
    /// Keyed by object name and words, because the two worlds compared have different objects.
    /// Texts that share a key are grouped, as ToDictionary would throw on a duplicate, and the
    /// first one's size stands for them all.
    /// </summary>
    private static Dictionary<string, int> Sizes(SceneObject o) =>
        Texts(o).GroupBy(t => t.SceneObject.Name + ":" + t.Value).ToDictionary(g => g.Key, g => g.First().FontSize);

    /// <summary>
    /// Seven windows at two canvas heights, the lowest and the regular one, make fourteen cases.
    /// </summary>
    public static TheoryData<string, float> WindowsAndHeights()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in new[] { FactoryPanel.START_LEVEL_PANEL, FactoryPanel.LOOSE_LEVEL, FactoryPanel.WIN_LEVEL_PANEL, FactoryPanel.SUPPORT, FactoryPanel.PAST_CONVERSATIONS, FactoryPanel.NO_LEVELS, FactoryPanel.EXIT })
        {
            data.Add(name, CanvasSize.MinHeight);
            data.Add(name, CanvasSize.Height);
        }
        return data;
    }

    /// <summary>
    /// Opens a window at a given text size and canvas height. The size is set before the start
    /// window is awaited, the height after it, so the start window has to adapt while open and the
    /// others open at that height. The caller owns the world and must dispose it.
    /// </summary>
    private static (SceneWorld w, BaseWindow window) Open(string name, float height, TextSize size)
    {
        var w = new SceneWorld();
        ComfortSettings.Of(w.runtime).textSize = size;
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        UiSystem.Of(w.runtime).CanvasHeight = height;
        var window = name == FactoryPanel.START_LEVEL_PANEL ? start : w.popUps.ShowOnly(name, false, null, ["Ads are temporarily unavailable"]);
        // 36 frames, for the window to open and its layout to settle before it is measured.
        w.Run(0.6);
        return (w, window);
    }

    [Theory]
    [MemberData(nameof(WindowsAndHeights))]
    public void LargerTextEnlargesEveryTextOfAWindowAndItStillFitsTheCanvas(string name, float height)
    {
        var (normalWorld, normal) = Open(name, height, TextSize.Normal);
        var before = Sizes(normal.SceneObject);
        // The sizes are already copied out as numbers, so the first world can go before the second
        // is built.
        normalWorld.Dispose();
        var (w, window) = Open(name, height, TextSize.Larger);
        using var _ = w;

        var panel = Bounds(window.Transform.Find("Panel")!.SceneObject.RectTransform);
        var canvas = UiSystem.Of(w.runtime).CanvasRect;
        foreach (var t in Texts(window.SceneObject).Where(t => t.Value.Length > 0))
        {
            // The lookup throws if the words differ between the two sizes, so a window must say
            // the same at both.
            var was = before[t.SceneObject.Name + ":" + t.Value];
            // Only a text directly under a VerticalLayout counts as body text; a caption inside a
            // button in that column has the button as its parent.
            var inColumn = t.Transform.Parent?.SceneObject.GetComponent<VerticalLayout>() != null;
            // In the body every text is larger by the whole step; a button's caption as far as its button allows.
            if (inColumn)
            {
                // Exact to the rounded point: a size of 32 gives 44.8 and so must become 45.
                Assert.True(t.FontSize == (int)MathF.Round(was * 1.4f), $"{name}: \"{t.Value}\" is {t.FontSize}, was {was}");
            }
            else
            {
                Assert.True(t.FontSize >= was, $"{name}: \"{t.Value}\" shrank to {t.FontSize} from {was}");
                // A text on one line can only overflow across and a wrapped one only downwards, so
                // each is checked in its own direction, with half a unit for rounding.
                Assert.True(t.Wrap || t.PreferredWidth <= t.SceneObject.RectTransform.SizeDelta.X + 0.5f, $"{name}: \"{t.Value}\" is wider than its rectangle");
                Assert.True(!t.Wrap || t.PreferredHeight <= t.SceneObject.RectTransform.SizeDelta.Y + 0.5f, $"{name}: \"{t.Value}\" is taller than its rectangle");
            }
            var r = Bounds(t.SceneObject.RectTransform);
            Assert.True(r.XMin >= panel.XMin - 0.5f && r.XMax <= panel.XMax + 0.5f, $"{name}: \"{t.Value}\" leaves the panel across");
        }
        // The lower edge must also clear the banner's strip, so the panel has less than the whole
        // canvas height.
        Assert.True(panel.YMax <= canvas.YMax && panel.YMin >= canvas.YMin + Layout.BannerStripHeight, $"{name} leaves the canvas: {panel.YMin}..{panel.YMax}");
    }

    [Fact]
    public void TheStartWindowsContentNoteGrowsWhileItIsOpenWhenTheTextIsEnlarged()
    {
        using var w = new SceneWorld();
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        // The same Text components are read again after the change, so the texts must grow in
        // place; a rebuilt window would leave these references at the old size.
        var note = Texts(start.SceneObject).Single(t => t.SceneObject.Name == "ContentNote");
        var intro = Texts(start.SceneObject).Single(t => t.SceneObject.Name == "Intro");
        Assert.Equal(WindowTemplates.ReviewTextSize, note.FontSize);
        var panel = start.Transform.Find("Panel")!.SceneObject.RectTransform;
        var heightBefore = panel.SizeDelta.Y;

        ComfortSettings.Of(w.runtime).textSize = TextSize.Larger;
        w.Step();
        // Two frames pass before the panel's height is read. On the way back one is enough, where
        // only the font size is checked.
        w.Step();

        Assert.Equal((int)MathF.Round(WindowTemplates.ReviewTextSize * 1.4f), note.FontSize);
        Assert.Equal((int)MathF.Round(WindowTemplates.BodySize * 1.4f), intro.FontSize);
        Assert.True(panel.SizeDelta.Y > heightBefore, "the window did not grow with its text");

        ComfortSettings.Of(w.runtime).textSize = TextSize.Normal;
        w.Step();
        Assert.Equal(WindowTemplates.ReviewTextSize, note.FontSize);
    }

    [Theory]
    [InlineData(CanvasSize.MinHeight)]
    [InlineData(CanvasSize.Height)]
    public void TheOptionsKeyHelpGrowsAndTheCardMakesRoomForIt(float height)
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        // Height and text size are both set before the options open, so the card is laid out for
        // the tightest fit from the start.
        UiSystem.Of(w.runtime).CanvasHeight = height;
        ComfortSettings.Of(w.runtime).textSize = TextSize.Larger;
        w.topPanel.onClickOptions();
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Step();
        var options = w.runtime.Find("Options")!;
        var texts = Texts(options);
        var keys = texts.Single(t => t.Value == MainScene.KeyList);
        var hint = texts.Single(t => t.Value == MainScene.OptionsHint);

        Assert.Equal((int)MathF.Round(Layout.SmallestText * 1.4f), keys.FontSize);
        Assert.Equal((int)MathF.Round(Layout.SmallestText * 1.4f), hint.FontSize);
        var keyRect = Bounds(keys.SceneObject.RectTransform);
        var hintRect = Bounds(hint.SceneObject.RectTransform);
        Assert.True(keys.PreferredHeight <= keys.SceneObject.RectTransform.SizeDelta.Y + 0.5f, "the key list is cut");
        Assert.True(hint.PreferredHeight <= hint.SceneObject.RectTransform.SizeDelta.Y + 0.5f, "the hint is cut");
        // The hint sits below the key list, so its top edge may not rise above the list's bottom
        // edge.
        Assert.True(hintRect.YMax <= keyRect.YMin, "the hint runs into the key list");
        var body = options.Transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
        var content = Bounds(body.Content!);
        // Content below the scroll's content rectangle could not be scrolled into view.
        Assert.True(hintRect.YMin >= content.YMin - 0.5f, "the hint hangs below the rows' scroll");
        var close = Bounds(options.Transform.Find("OptionsClose")!.SceneObject.RectTransform);
        var canvas = UiSystem.Of(w.runtime).CanvasRect;
        Assert.True(close.YMin >= canvas.YMin + Layout.BannerStripHeight, "Close comes down over the banner's strip");
        // A row's caption on one line never runs out of its row.
        foreach (var label in texts.Where(t => t.SceneObject.Name == "Label"))
        {
            Assert.True(label.PreferredWidth <= label.SceneObject.RectTransform.SizeDelta.X + 0.5f, $"\"{label.Value}\" runs out of its row");
        }
    }

    [Fact]
    public void HighContrastDrawsEveryTextInBlackOrWhiteTheMainButtonsDarkerAndTurnsBackWhole()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        // The reply buttons must be in place first, as their texts and the main one's colour are
        // checked below.
        w.RunUntil(() => w.hud.buttonsSettled, what: "the replies");
        var lose = w.popUps.ShowOnly(FactoryPanel.LOOSE_LEVEL, false, null, []);
        w.Run(0.6);
        var canvas = w.runtime.Find(MainScene.CanvasName)!;
        // Keyed by the Text component itself, so each colour is later compared with that same
        // text's own.
        var before = Texts(canvas).ToDictionary(t => t, t => t.Color);
        var settings = ComfortSettings.Of(w.runtime);

        settings.highContrast = true;
        w.Step();

        var texts = Texts(canvas);
        // Guards the loop below, which would pass without checking anything if no texts were
        // found.
        Assert.True(texts.Count > 20, $"only {texts.Count} texts");
        foreach (var t in texts)
        {
            var c = t.Color;
            // Alpha is left out, so a text may still be partly transparent.
            Assert.True((c.R, c.G, c.B) is (0f, 0f, 0f) or (1f, 1f, 1f), $"{t.SceneObject.Name} '{t.Value}' is {c.ToHex()}");
        }
        Assert.Equal(Palette.AccentHigh, w.hud.buttonTrue!.SceneObject.GetComponent<Image>()!.Color);
        Assert.Equal(Palette.AccentHigh, ScreenPresses.MainButton(lose)!.SceneObject.GetComponent<Image>()!.Color);
        // A bubble that comes now is drawn in high contrast too.
        w.chatPanel.addPatientMessage("A new line.");
        // The newest bubble is the content's last child. No frame runs between adding and reading
        // it, so it must get its colour on creation and not from a later pass.
        var last = w.chatPanel.content!.Transform.GetChild(w.chatPanel.content.Transform.ChildCount - 1).SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal((0f, 0f, 0f), (last.Color.R, last.Color.G, last.Color.B));

        settings.highContrast = false;
        w.Step();
        // Covers the texts present before the switch; the bubble added since has no earlier colour
        // to return to.
        foreach (var (t, c) in before)
        {
            Assert.Equal((c.R, c.G, c.B), (t.Color.R, t.Color.G, t.Color.B));
        }
        Assert.Equal(Palette.Accent, w.hud.buttonTrue.SceneObject.GetComponent<Image>()!.Color);
    }
}
