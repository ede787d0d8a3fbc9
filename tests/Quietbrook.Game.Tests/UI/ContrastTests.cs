using System.Numerics;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>Every text of the game reads at 4.5:1 at least against what is drawn behind it.</summary>
public class ContrastTests
{
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#FFFFFF", "#D9825B", 2.88)]
    [InlineData("#8A7B6E", "#F6EFE6", 3.58)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    public void RatiosAreMeasuredFromRelativeLuminance(string a, string b, double expected)
    {
        Assert.Equal(expected, Contrast.Ratio(Color.Hex(a), Color.Hex(b)), 2);
        Assert.Equal(expected, Contrast.Ratio(Color.Hex(b), Color.Hex(a)), 2);
    }

    public static TheoryData<string> PairNames()
    {
        var names = new TheoryData<string>();
        foreach (var (where, _, _) in Palette.TextPairs())
        {
            names.Add(where);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(PairNames))]
    public void EveryTextPairOfThePaletteReads(string where)
    {
        var (_, text, behind) = Palette.TextPairs().Single(p => p.where == where);
        var ratio = Contrast.Ratio(text, behind);
        Assert.True(ratio >= Contrast.Minimum, $"{where}: {text.ToHex()} on {behind.ToHex()} is {ratio:F2}:1");
    }

    [Theory]
    [InlineData(CanvasSize.Height, false)]
    [InlineData(CanvasSize.MinHeight, false)]
    [InlineData(960f, false)]
    [InlineData(CanvasSize.Height, true)]
    [InlineData(CanvasSize.MinHeight, true)]
    [InlineData(960f, true)]
    public void EveryTextInTheGameSceneAndItsWindowsReadsAgainstWhatIsDrawnBehindIt(float canvasHeight, bool highContrast)
    {
        // Wrapped and scrolled as a player sees it, in the shipped font: what lies behind a text is what its lines cover.
        using var w = new SceneWorld(shippedFont: true);
        Quietbrook.Game.Core.ComfortSettings.Of(w.runtime).highContrast = highContrast;
        var canvas = w.runtime.Find(MainScene.CanvasName)!.Transform;
        // The pieces made later from templates: bubbles and every window.
        var content = w.chatPanel.content!.Transform;
        ChatBubbles.CounsellorTemplate().Instantiate(content);
        ChatBubbles.PatientTemplate().Instantiate(content);
        foreach (var template in WindowTemplates.All())
        {
            template.Instantiate(canvas);
        }
        if (canvasHeight < CanvasSize.Height)
        {
            // A landscape window's canvas: the windows fit it, and scroll what they cannot show.
            UiSystem.Of(w.runtime).CanvasHeight = canvasHeight;
        }
        // The windows made here take the player's settings as they start.
        w.Step();
        w.Step();

        var (checkedTexts, failures) = Unreadable(canvas, highContrast ? Contrast.High : Contrast.Minimum);

        Assert.True(checkedTexts > 25, $"only {checkedTexts} texts were found");
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData(1280f / 0.75f, 960f, false)]
    [InlineData(1280f / 0.75f, CanvasSize.MinHeight, true)]
    [InlineData(CanvasSize.MaxWidth, CanvasSize.Height, false)]
    [InlineData(CanvasSize.MaxWidth, CanvasSize.Height, true)]
    public void EveryTextOfTheWideLayoutAndTheCardsBesideItReads(float canvasWidth, float canvasHeight, bool highContrast)
    {
        using var w = new SceneWorld();
        Quietbrook.Game.Core.ComfortSettings.Of(w.runtime).highContrast = highContrast;
        var canvas = w.runtime.Find(MainScene.CanvasName)!.Transform;
        w.chatPanel.addMentalMessage("A counsellor's line, long enough to wrap over the wider column of a landscape window.");
        w.chatPanel.addPatientMessage("A patient's line, long enough to wrap over the wider column of a landscape window too.");
        var ui = UiSystem.Of(w.runtime);
        ui.CanvasWidth = canvasWidth;
        ui.CanvasHeight = canvasHeight;
        w.Run(0.5);
        w.chatPanel.ShowWholeText();
        w.Step();

        var (checkedTexts, failures) = Unreadable(canvas, highContrast ? Contrast.High : Contrast.Minimum);
        // The cards' texts are among those read: every line of both cards.
        var cardTexts = new List<Text>();
        foreach (var card in new[] { "PatientCard", "ConversationCard" })
        {
            var o = w.runtime.Find(card)!;
            Assert.True(o.ActiveInHierarchy, $"{card} is not shown");
            o.GetComponentsInChildren(cardTexts);
        }
        Assert.True(cardTexts.Count(t => t.Value.Length > 0) >= 6, $"only {cardTexts.Count} texts on the cards");
        Assert.True(checkedTexts > 15, $"only {checkedTexts} texts were found");
        Assert.Empty(failures);
    }

    [Theory]
    // The canvases of the wide windows: 1280 × 720 shows a shorter one at the scale of 540 × 960,
    // 1280 × 640 the shortest, 1920 × 1080 the whole height.
    [InlineData(1280f / 0.75f, 960f, false)]
    [InlineData(1280f / 0.75f, CanvasSize.MinHeight, false)]
    [InlineData(CanvasSize.MaxWidth, CanvasSize.Height, false)]
    [InlineData(1280f / 0.75f, 960f, true)]
    [InlineData(1280f / 0.75f, CanvasSize.MinHeight, true)]
    [InlineData(CanvasSize.MaxWidth, CanvasSize.Height, true)]
    public void EveryTextOfTheConversationAndOfTheOpenOptionsReadsOnAWideWindowsCanvas(float canvasWidth, float canvasHeight, bool optionsOpen)
    {
        using var w = new SceneWorld();
        UiSystem.Of(w.runtime).CanvasWidth = canvasWidth;
        UiSystem.Of(w.runtime).CanvasHeight = canvasHeight;
        // Through the button's own wiring: where the headless font is wider than the window's, the
        // start window scrolls its Play button out of a pointer's reach on the shortest canvas.
        ScreenPresses.MainButton(w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL))!.m_OnClick.Invoke();
        // The patient's first line, typed out, and the replies up under it.
        w.RunUntil(() => w.hud.buttonsShown && !w.chatPanel.isTyping, what: "the replies");
        if (optionsOpen)
        {
            Assert.True(ScreenPresses.TryPress(w.topPanel.settingsButton));
            w.RunUntil(() => w.topPanel.shown && !w.topPanel.animating, what: "the options");
        }

        var (checkedTexts, failures) = Unreadable(w.runtime.Find(MainScene.CanvasName)!.Transform);

        Assert.True(checkedTexts > 15, $"only {checkedTexts} texts were found");
        Assert.Empty(failures);
    }

    [Fact]
    public void EveryTextOfTheWidgetDemoReadsAgainstWhatIsDrawnBehindIt()
    {
        var runtime = new Runtime();
        UiSystem.Install(runtime);
        runtime.Scenes.Register(WidgetDemoScene.Name, s => WidgetDemoScene.Build(s, bubbles: 4));
        runtime.Scenes.LoadSceneAsync(WidgetDemoScene.Name);
        runtime.Frame(1f / 60f);

        var (checkedTexts, failures) = Unreadable(runtime.Find("Canvas")!.Transform);

        Assert.True(checkedTexts > 8, $"only {checkedTexts} texts were found");
        Assert.Empty(failures);
        // The hint pulses; at its faintest it still reads.
        var faint = Contrast.Over(WidgetDemoScene.Ink.WithAlpha(WidgetDemoScene.HintFaintest), WidgetDemoScene.Background);
        Assert.True(Contrast.Ratio(faint, WidgetDemoScene.Background) >= Contrast.Minimum);
    }

    /// <summary>How many texts lie under the root, and those that fall short of the minimum contrast.</summary>
    private static (int count, List<string> failures) Unreadable(Transform root, double minimum = Contrast.Minimum)
    {
        var drawn = new List<Image>();
        var checkedTexts = 0;
        var failures = new List<string>();
        Walk(root, drawn, t =>
        {
            if (Clipped(t.RectTransform))
            {
                // Scrolled out of its view: not drawn, so nothing to read against.
                return;
            }
            checkedTexts++;
            var behind = Behind(drawn, Centre(t.RectTransform));
            var ratio = Contrast.Ratio(Contrast.Over(t.Color, behind), behind);
            if (ratio < minimum)
            {
                failures.Add($"{Path(t.Transform)} '{t.Value}': {t.Color.ToHex()} on {behind.ToHex()} is {ratio:F2}:1");
            }
        });
        return (checkedTexts, failures);
    }

    [Fact]
    public void NoTextIsSmallerThan18PixelsOnTheWindow()
    {
        using var w = new SceneWorld();
        var texts = new List<Text>();
        w.runtime.Find(MainScene.CanvasName)!.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var template in WindowTemplates.All())
        {
            template.Instantiate(w.runtime.Find(MainScene.CanvasName)!.Transform).GetComponentsInChildren(texts, includeInactive: true);
        }
        Assert.All(texts, t => Assert.True(t.FontSize >= Layout.SmallestText, $"{Path(t.Transform)} is {t.FontSize}"));
    }

    // Draw order: an object, then its children in order.
    private static void Walk(Transform t, List<Image> drawn, Action<Text> onText)
    {
        if (t.SceneObject.GetComponent<Image>() is { } image && image.Texture == null && image.Color.A * image.Alpha > 0f)
        {
            drawn.Add(image);
        }
        if (t.SceneObject.GetComponent<Text>() is { } text)
        {
            onText(text);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), drawn, onText);
        }
    }

    // The colour seen at a point: the cream room, with every shape drawn so far over it that covers the point.
    private static Color Behind(List<Image> drawn, Vector2 at)
    {
        var seen = Palette.Background;
        foreach (var image in drawn)
        {
            if (Covers(image, at))
            {
                seen = Contrast.Over(image.Color.WithAlpha(image.Color.A * image.Alpha), seen);
            }
        }
        return seen;
    }

    private static bool Covers(Image image, Vector2 at)
    {
        var rt = image.RectTransform;
        var (x, y, width, height) = rt.LocalRect;
        Matrix3x2.Invert(rt.LocalToCanvas(), out var toLocal);
        var p = Vector2.Transform(at, toLocal);
        if (p.X < x || p.X > x + width || p.Y < y || p.Y > y + height)
        {
            return false;
        }
        if (image.CornerRadius * 2f < MathF.Min(width, height) - 0.5f)
        {
            return true;
        }
        // A shape rounded all the way is an ellipse.
        var dx = (p.X - (x + width / 2f)) / (width / 2f);
        var dy = (p.Y - (y + height / 2f)) / (height / 2f);
        return dx * dx + dy * dy <= 1f;
    }

    // True when a clipping view above the text does not show its centre.
    private static bool Clipped(RectTransform text)
    {
        var at = Centre(text);
        for (var t = text.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() != null && t is RectTransform view)
            {
                var (x, y, width, height) = view.LocalRect;
                Matrix3x2.Invert(view.LocalToCanvas(), out var toLocal);
                var p = Vector2.Transform(at, toLocal);
                if (p.X < x || p.X > x + width || p.Y < y || p.Y > y + height)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static Vector2 Centre(RectTransform rt)
    {
        var (x, y, width, height) = rt.LocalRect;
        return Vector2.Transform(new Vector2(x + width / 2f, y + height / 2f), rt.LocalToCanvas());
    }

    private static string Path(Transform t) => t.Parent == null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
}
