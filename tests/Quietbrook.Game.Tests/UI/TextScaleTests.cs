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

    private static CanvasRect Bounds(RectTransform r)
    {
        var (x, y, width, height) = r.LocalRect;
        return CanvasRect.Bounds(r.LocalToCanvas(), x, y, width, height);
    }

    private static Dictionary<string, int> Sizes(SceneObject o) =>
        Texts(o).GroupBy(t => t.sceneObject.name + ":" + t.text).ToDictionary(g => g.Key, g => g.First().fontSize);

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

    private static (SceneWorld w, BaseWindow window) Open(string name, float height, TextSize size)
    {
        var w = new SceneWorld();
        ComfortSettings.Of(w.runtime).textSize = size;
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        UiSystem.Of(w.runtime).canvasHeight = height;
        var window = name == FactoryPanel.START_LEVEL_PANEL ? start : w.popUps.ShowOnly(name, false, null, ["Ads are temporarily unavailable"]);
        w.Run(0.6);
        return (w, window);
    }

    [Theory]
    [MemberData(nameof(WindowsAndHeights))]
    public void LargerTextEnlargesEveryTextOfAWindowAndItStillFitsTheCanvas(string name, float height)
    {
        var (normalWorld, normal) = Open(name, height, TextSize.Normal);
        var before = Sizes(normal.sceneObject);
        normalWorld.Dispose();
        var (w, window) = Open(name, height, TextSize.Larger);
        using var _ = w;

        var panel = Bounds(window.transform.Find("Panel")!.SceneObject.rectTransform);
        var canvas = UiSystem.Of(w.runtime).canvasRect;
        foreach (var t in Texts(window.sceneObject).Where(t => t.text.Length > 0))
        {
            var was = before[t.sceneObject.name + ":" + t.text];
            var inColumn = t.transform.parent?.SceneObject.GetComponent<VerticalLayout>() != null;
            // In the body every text is larger by the whole step; a button's caption as far as its button allows.
            if (inColumn)
            {
                Assert.True(t.fontSize == (int)MathF.Round(was * 1.4f), $"{name}: \"{t.text}\" is {t.fontSize}, was {was}");
            }
            else
            {
                Assert.True(t.fontSize >= was, $"{name}: \"{t.text}\" shrank to {t.fontSize} from {was}");
                Assert.True(t.wrap || t.preferredWidth <= t.sceneObject.rectTransform.sizeDelta.X + 0.5f, $"{name}: \"{t.text}\" is wider than its rectangle");
                Assert.True(!t.wrap || t.preferredHeight <= t.sceneObject.rectTransform.sizeDelta.Y + 0.5f, $"{name}: \"{t.text}\" is taller than its rectangle");
            }
            var r = Bounds(t.sceneObject.rectTransform);
            Assert.True(r.xMin >= panel.xMin - 0.5f && r.xMax <= panel.xMax + 0.5f, $"{name}: \"{t.text}\" leaves the panel across");
        }
        Assert.True(panel.yMax <= canvas.yMax && panel.yMin >= canvas.yMin + Layout.BannerStripHeight, $"{name} leaves the canvas: {panel.yMin}..{panel.yMax}");
    }

    [Fact]
    public void TheStartWindowsContentNoteGrowsWhileItIsOpenWhenTheTextIsEnlarged()
    {
        using var w = new SceneWorld();
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        var note = Texts(start.sceneObject).Single(t => t.sceneObject.name == "ContentNote");
        var intro = Texts(start.sceneObject).Single(t => t.sceneObject.name == "Intro");
        Assert.Equal(WindowTemplates.ReviewTextSize, note.fontSize);
        var panel = start.transform.Find("Panel")!.SceneObject.rectTransform;
        var heightBefore = panel.sizeDelta.Y;

        ComfortSettings.Of(w.runtime).textSize = TextSize.Larger;
        w.Step();
        w.Step();

        Assert.Equal((int)MathF.Round(WindowTemplates.ReviewTextSize * 1.4f), note.fontSize);
        Assert.Equal((int)MathF.Round(WindowTemplates.BodySize * 1.4f), intro.fontSize);
        Assert.True(panel.sizeDelta.Y > heightBefore, "the window did not grow with its text");

        ComfortSettings.Of(w.runtime).textSize = TextSize.Normal;
        w.Step();
        Assert.Equal(WindowTemplates.ReviewTextSize, note.fontSize);
    }

    [Theory]
    [InlineData(CanvasSize.MinHeight)]
    [InlineData(CanvasSize.Height)]
    public void TheOptionsKeyHelpGrowsAndTheCardMakesRoomForIt(float height)
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        UiSystem.Of(w.runtime).canvasHeight = height;
        ComfortSettings.Of(w.runtime).textSize = TextSize.Larger;
        w.topPanel.onClickOptions();
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Step();
        var options = w.runtime.Find("Options")!;
        var texts = Texts(options);
        var keys = texts.Single(t => t.text == MainScene.KeyList);
        var hint = texts.Single(t => t.text == MainScene.OptionsHint);

        Assert.Equal((int)MathF.Round(Layout.SmallestText * 1.4f), keys.fontSize);
        Assert.Equal((int)MathF.Round(Layout.SmallestText * 1.4f), hint.fontSize);
        var keyRect = Bounds(keys.sceneObject.rectTransform);
        var hintRect = Bounds(hint.sceneObject.rectTransform);
        Assert.True(keys.preferredHeight <= keys.sceneObject.rectTransform.sizeDelta.Y + 0.5f, "the key list is cut");
        Assert.True(hint.preferredHeight <= hint.sceneObject.rectTransform.sizeDelta.Y + 0.5f, "the hint is cut");
        Assert.True(hintRect.yMax <= keyRect.yMin, "the hint runs into the key list");
        var body = options.transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
        var content = Bounds(body.content!);
        Assert.True(hintRect.yMin >= content.yMin - 0.5f, "the hint hangs below the rows' scroll");
        var close = Bounds(options.transform.Find("OptionsClose")!.SceneObject.rectTransform);
        var canvas = UiSystem.Of(w.runtime).canvasRect;
        Assert.True(close.yMin >= canvas.yMin + Layout.BannerStripHeight, "Close comes down over the banner's strip");
        // A row's caption on one line never runs out of its row.
        foreach (var label in texts.Where(t => t.sceneObject.name == "Label"))
        {
            Assert.True(label.preferredWidth <= label.sceneObject.rectTransform.sizeDelta.X + 0.5f, $"\"{label.text}\" runs out of its row");
        }
    }

    [Fact]
    public void HighContrastDrawsEveryTextInBlackOrWhiteTheMainButtonsDarkerAndTurnsBackWhole()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled, what: "the replies");
        var lose = w.popUps.ShowOnly(FactoryPanel.LOOSE_LEVEL, false, null, []);
        w.Run(0.6);
        var canvas = w.runtime.Find(MainScene.CanvasName)!;
        var before = Texts(canvas).ToDictionary(t => t, t => t.color);
        var settings = ComfortSettings.Of(w.runtime);

        settings.highContrast = true;
        w.Step();

        var texts = Texts(canvas);
        Assert.True(texts.Count > 20, $"only {texts.Count} texts");
        foreach (var t in texts)
        {
            var c = t.color;
            Assert.True((c.r, c.g, c.b) is (0f, 0f, 0f) or (1f, 1f, 1f), $"{t.sceneObject.name} '{t.text}' is {c.ToHex()}");
        }
        Assert.Equal(Palette.AccentHigh, w.hud.buttonTrue!.sceneObject.GetComponent<Image>()!.color);
        Assert.Equal(Palette.AccentHigh, ScreenPresses.MainButton(lose)!.sceneObject.GetComponent<Image>()!.color);
        // A bubble that comes now is drawn in high contrast too.
        w.chatPanel.addPatientMessage("A new line.");
        var last = w.chatPanel.content!.transform.GetChild(w.chatPanel.content.transform.childCount - 1).SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal((0f, 0f, 0f), (last.color.r, last.color.g, last.color.b));

        settings.highContrast = false;
        w.Step();
        foreach (var (t, c) in before)
        {
            Assert.Equal((c.r, c.g, c.b), (t.color.r, t.color.g, t.color.b));
        }
        Assert.Equal(Palette.Accent, w.hud.buttonTrue.sceneObject.GetComponent<Image>()!.color);
    }
}
