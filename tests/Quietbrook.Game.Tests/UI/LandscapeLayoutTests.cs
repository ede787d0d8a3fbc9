using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Skills;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.Tests.Scenes;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>
/// The game scene on a canvas wider than the portrait one: the conversation column grows to its
/// reading measure and no further, the cards beside it hold the patient and the conversation so
/// far, nothing lies over anything else, and the windows stay centred over the column.
/// </summary>
public class LandscapeLayoutTests
{
    // The canvases of a 1280 x 720, a 1280 x 640 and a 1920 x 1080 or 2560 x 1440 window (both the
    // widest canvas), of a landscape window too narrow for the cards (1000 x 960 at 0.75) and of one
    // just wide enough for them (1080 x 960).
    private const float At1280 = 1280f / 0.75f;

    public static TheoryData<float, float, TextSize> Wide => new()
    {
        { At1280, 960f, TextSize.Normal },
        { At1280, CanvasSize.MinHeight, TextSize.Normal },
        { At1280, CanvasSize.MinHeight, TextSize.Largest },
        { CanvasSize.MaxWidth, CanvasSize.Height, TextSize.Normal },
        { CanvasSize.MaxWidth, CanvasSize.Height, TextSize.Largest },
        { 1000f / 0.75f, 1280f, TextSize.Normal },
        { 1080f / 0.75f, 960f, TextSize.Normal },
    };

    // Longer than any line of the shipped levels: it wraps at every width.
    private const string LongLine =
        "I keep telling myself it is only a few weeks and then it will be over, but every night I lie awake and go over the same pages again and again until it is light.";

    private static (float left, float bottom, float right, float top) Edges(RectTransform rt) => LayoutTests.Edges(rt);

    private static (float left, float bottom, float right, float top) Edges(Runtime runtime, string name) =>
        Edges(runtime.Find(name)?.RectTransform ?? throw new Xunit.Sdk.XunitException($"no {name}"));

    // An object under the scene's canvas by name, shown or not.
    private static SceneObject Named(SceneWorld w, string name)
    {
        static Transform? Under(Transform t, string name)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if ((c.SceneObject.Name == name ? c : Under(c, name)) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
        return Under(w.runtime.Find(MainScene.CanvasName)!.Transform, name)?.SceneObject ?? throw new Xunit.Sdk.XunitException($"no {name}");
    }

    private static void Resize(SceneWorld w, float width, float height)
    {
        var ui = UiSystem.Of(w.runtime);
        ui.CanvasWidth = width;
        ui.CanvasHeight = height;
        w.Run(0.2);
    }

    /// <summary>The first patient's conversation with its replies up, the banner in its strip and a long line from each speaker, at a canvas size.</summary>
    private static (SceneWorld w, HouseAdNetwork network) Conversation(float width, float height, TextSize size = TextSize.Normal)
    {
        var w = new SceneWorld();
        var network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0 }, HouseCreatives.All, () => w.runtime.Time.UnscaledTimeAsDouble);
        w.runtime.SetService<IAdsSdk>(network);
        AdLayer.Compose(w.runtime);
        network.CreateBanner("qb-house-banner-1", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(new AdRequest.Builder().Build());
        // The start window is pressed at the portrait size and text, where its button is in view by the
        // test font's wide letters too; how windows fit a short canvas is the windows' own tests'.
        w.BeginLevel();
        ComfortSettings.Of(w.runtime).textSize = size;
        Resize(w, width, height);
        w.Answer(right: true);
        w.RunUntil(() => w.hud.buttonsSettled && AdLayer.Of(w.runtime)!.banner != null, what: "the answer buttons and the banner");
        w.chatPanel.addMentalMessage(LongLine);
        w.chatPanel.addPatientMessage(LongLine);
        w.chatPanel.ShowWholeText();
        w.Run(0.2);
        return (w, network);
    }

    private static bool Overlap((float left, float bottom, float right, float top) a, (float left, float bottom, float right, float top) b) =>
        a.left < b.right - 0.5f && b.left < a.right - 0.5f && a.bottom < b.top - 0.5f && b.bottom < a.top - 0.5f;

    [Theory]
    [MemberData(nameof(Wide))]
    public void TheColumnTheCardsTheRepliesAndTheBannerLieApartInsideTheCanvas(float width, float height, TextSize size)
    {
        var (w, network) = Conversation(width, height, size);
        using var _ = w;
        using var __ = network;
        var canvas = UiSystem.Of(w.runtime).CanvasRect;
        var sides = LandscapeColumns.For(width).hasSides;
        Assert.Equal(width >= LandscapeColumns.PortraitWidth + 2f * LandscapeColumns.MinSideWidth, sides);
        string[] parts = ["Chat", "BarCaption", "ProgressTrack", "AnswerLeft", "AnswerRight", "Banner", .. sides ? new[] { "PatientCard", "ConversationCard" } : []];
        var edges = parts.ToDictionary(p => p, p => Edges(w.runtime, p));
        var top = Edges(w.runtime, FocusRing.TopPanelName);
        Assert.Equal((canvas.XMin, canvas.XMax, canvas.YMax), (top.left, top.right, top.top));
        // The room's backdrop is behind the whole canvas, with the share of room beyond it that the camera's glide needs.
        var back = Named(w, "Backdrop").RectTransform.SizeDelta;
        Assert.True(back.X / (canvas.XMax - canvas.XMin) >= 1120f / CanvasSize.Width - 0.01f, $"the backdrop is {back.X:F0} wide on a canvas {canvas.XMax - canvas.XMin:F0} wide");
        foreach (var (name, e) in edges)
        {
            Assert.True(e.left >= canvas.XMin - 0.5f && e.right <= canvas.XMax + 0.5f && e.bottom >= canvas.YMin - 0.5f && e.top <= top.bottom + 0.5f,
                $"{name} at {e.left:F0}..{e.right:F0} x {e.bottom:F0}..{e.top:F0}, the canvas {canvas.XMin:F0}..{canvas.XMax:F0} under the bar at {top.bottom:F0}");
            foreach (var (other, o) in edges)
            {
                Assert.False(string.CompareOrdinal(name, other) < 0 && Overlap(e, o), $"{name} lies over {other}");
            }
        }
        // The column's parts share its middle; the replies share its width.
        var chat = edges["Chat"];
        Assert.Equal(0f, (chat.left + chat.right) / 2f, 0.5f);
        var column = LandscapeColumns.For(width);
        // The replies breathe in their own scale as they come; their rectangles share the column's width.
        var left = w.hud.buttonTrue!.SceneObject.RectTransform;
        var right = w.hud.buttonFalse!.SceneObject.RectTransform;
        Assert.Equal(column.contentWidth, right.LocalPosition.X + right.SizeDelta.X / 2f - (left.LocalPosition.X - left.SizeDelta.X / 2f), 0.5f);
        Assert.Equal(Layout.Gutter, right.LocalPosition.X - right.SizeDelta.X / 2f - (left.LocalPosition.X + left.SizeDelta.X / 2f), 0.5f);
        foreach (var (button, caption, hint) in new[] { (left, w.hud.trueAnswerText!, "KeyLeft"), (right, w.hud.falseAnswerText!, "KeyRight") })
        {
            // A reply's words keep the button's padding on both sides; its key cap sits on the button's top-left corner.
            var b = (button.LocalPosition.X - button.SizeDelta.X / 2f, button.LocalPosition.X + button.SizeDelta.X / 2f);
            var c = Edges(caption.RectTransform);
            Assert.Equal((b.Item1 + MainScene.AnswerCaptionRoom / 2f, b.Item2 - MainScene.AnswerCaptionRoom / 2f), (c.left, c.right));
            var k = Edges(w.runtime, hint);
            Assert.InRange(k.left - b.Item1, 0f, 2f * Layout.Gutter);
        }
        // The top bar's caption and its settings button keep to the canvas's margins.
        Assert.Equal(canvas.XMin + Layout.Margin, Edges(w.runtime, "Level").left, 0.5f);
        Assert.Equal(canvas.XMax - Layout.Margin, Edges(w.runtime, "SettingsButton").right, 0.5f);
        // Each speaker's card keeps to the column's edge on its side, as the replies do, inside the chat's view.
        var content = w.chatPanel.content!.Transform;
        var speakers = 0;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i).SceneObject;
            if (row.Transform.Find("Card") is not RectTransform card)
            {
                continue;
            }
            var e = Edges(card);
            Assert.True(e.left >= chat.left && e.right <= chat.right, $"a bubble at {e.left:F0}..{e.right:F0} outside the chat {chat.left:F0}..{chat.right:F0}");
            var patient = row.Name == ChatBubbles.Patient;
            Assert.Equal(patient ? edges["AnswerLeft"].left : edges["AnswerRight"].right, patient ? e.left : e.right, 1f);
            speakers++;
        }
        Assert.True(speakers >= 4, $"only {speakers} bubbles");
        Assert.Equal(column.contentWidth, edges["ProgressTrack"].right - edges["ProgressTrack"].left, 0.5f);
        if (sides)
        {
            // Every line of a card lies on it and uses its width; a card too tall for the canvas scrolls its lines.
            var scrolling = 0;
            foreach (var card in new[] { "PatientCard", "ConversationCard" })
            {
                var on = edges[card];
                var texts = new List<Text>();
                Named(w, card).GetComponentsInChildren(texts);
                var body = Named(w, card).Transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
                // The lines are seen through the card's whole face; when they scroll, a thumb in its right margin says so.
                Assert.Equal(on, Edges(body.Viewport));
                if (body.ScrollableHeight > 0f)
                {
                    scrolling++;
                    var track = body.SceneObject.GetComponent<ListEdges>()!.track!;
                    Assert.True(track.SceneObject.ActiveSelf, $"{card} scrolls with no thumb");
                    var t = Edges(track.RectTransform);
                    Assert.True(t.left >= on.right - MainScene.SideCardPadding.Right && t.right <= on.right, $"{card}'s thumb at {t.left:F0}..{t.right:F0}, the card ends at {on.right:F0}");
                    Assert.True(t.bottom >= on.bottom && t.top <= on.top && t.top - t.bottom > (on.top - on.bottom) / 2f, $"{card}'s track at {t.bottom:F0}..{t.top:F0}, the card {on.bottom:F0}..{on.top:F0}");
                }
                foreach (var t in texts.Where(t => t.Value.Length > 0))
                {
                    var e = Edges(t.RectTransform);
                    Assert.Equal((on.left + MainScene.SideCardPadding.Left, on.right - MainScene.SideCardPadding.Right), (e.left, e.right));
                    Assert.True(body.ScrollableHeight > 0f || (e.bottom >= on.bottom - 0.5f && e.top <= on.top + 0.5f), $"{card}'s '{t.Value}' at {e.bottom:F0}..{e.top:F0}, the card {on.bottom:F0}..{on.top:F0}");
                }
            }
            // The shortest canvas cannot hold the conversation card at the largest text.
            Assert.Equal(height == CanvasSize.MinHeight && size == TextSize.Largest, scrolling > 0);
            // The cards hold the patient and the conversation so far, at the player's text size.
            var intro = w.runtime.Find("PatientCard")!.Transform.Find("Intro")!.SceneObject.GetComponent<Text>()!;
            Assert.StartsWith("Sam", intro.Value);
            Assert.Equal(ComfortSettings.Of(w.runtime).Scaled(ChatBubbles.FontSize), intro.FontSize);
            var firstTries = w.runtime.Find("ConversationCard")!.Transform.Find("FirstTries")!.SceneObject.GetComponent<Text>()!;
            Assert.Equal(SkillsProfile.Of(w.board.played).FirstTriesLine(), firstTries.Value);
            Assert.Contains("1 of 1", firstTries.Value);
            var skills = Named(w, "SkillsUsed").GetComponent<Text>()!;
            Assert.Equal(SkillsProfile.Of(w.board.played).SkillsLine(), skills.Value);
            // The card's tension bar stands where the column's does.
            var tension = Named(w, "TensionFill").GetComponent<Image>()!;
            w.hud.progressBar!.FillAmount = 0.5f;
            w.Step();
            Assert.Equal(0.5f, tension.FillAmount);
        }
    }

    /// <summary>The most characters on a wrapped line of the longest bubbles, in the test font.</summary>
    private static int LongestLine(SceneWorld w)
    {
        var most = 0;
        var content = w.chatPanel.content!.Transform;
        for (var i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).SceneObject.GetComponent<chatMessage>()?.messageText is { } text)
            {
                foreach (var line in text.Lines)
                {
                    most = Math.Max(most, text.Value.AsSpan(line.Start, line.Length).TrimEnd().Length);
                }
            }
        }
        return most;
    }

    [Theory]
    [InlineData(CanvasSize.Width, 33, 33)]
    [InlineData(1000f / 0.75f, 47, 48)]
    [InlineData(At1280, 47, 48)]
    [InlineData(CanvasSize.MaxWidth, 47, 48)]
    public void ABubblesLinesKeepToTheReadingMeasure(float width, int least, int most)
    {
        var (w, network) = Conversation(width, 960f);
        using var _ = w;
        using var __ = network;
        // The test font's letters are as wide as half their size, wider than the shipped face's: these
        // 48 make about 70 of the shipped face's, the measure's end; the portrait column's card holds 33.
        Assert.InRange(LongestLine(w), least, most);
    }

    [Fact]
    public void AResizeToLandscapeAndBackGivesWhatOpeningAtEachSizeGivesAndKeepsTheChat()
    {
        // The chat's content scrolls; its size and its bubbles' lines are compared instead.
        string[] parts = ["Chat", "AnswerLeft", "AnswerRight", "KeyLeft", "ProgressTrack", "ProgressFill", "BarCaption", "Level", "SettingsButton", "TopPanel", "OptionsDim", "UIManager", "PatientCard", "ConversationCard"];
        Dictionary<string, (float, float, float, float)> Rects(SceneWorld w) =>
            parts.Where(p => Named(w, p).ActiveInHierarchy).ToDictionary(p => p, p => Edges(w.runtime, p));

        var (wide, n1) = Conversation(At1280, CanvasSize.MinHeight);
        using var _ = wide;
        using var __ = n1;
        var (turned, n2) = Conversation(CanvasSize.Width, CanvasSize.Height);
        using var ___ = turned;
        using var ____ = n2;
        // Enough said that the chat scrolls at both sizes.
        foreach (var w in new[] { wide, turned })
        {
            w.chatPanel.addPatientMessage(LongLine);
            w.chatPanel.addMentalMessage(LongLine);
            w.chatPanel.ShowWholeText();
            w.Run(0.2);
        }
        var portrait = Rects(turned);
        var portraitContent = turned.chatPanel.content!.RectTransform.SizeDelta;
        var bubbles = turned.chatPanel.content!.Transform.ChildCount;
        var said = turned.chatPanel.LastSaid(bubbles);
        Assert.True(turned.chatPanel.scrollRect!.ScrollableHeight > 0f, "the portrait chat does not scroll");

        Resize(turned, At1280, CanvasSize.MinHeight);
        Assert.True(turned.chatPanel.scrollRect.ScrollableHeight > 0f, "the wide chat does not scroll");
        Same(Rects(wide), Rects(turned));
        Assert.Equal(LongestLine(wide), LongestLine(turned));
        Assert.Equal(wide.chatPanel.content!.RectTransform.SizeDelta, turned.chatPanel.content!.RectTransform.SizeDelta);
        Assert.Equal(0f, turned.chatPanel.scrollRect!.VerticalNormalizedPosition, 3);

        // Back to portrait, scrolled up half way: everything where it was, the reader where they were.
        turned.chatPanel.scrollRect.VerticalNormalizedPosition = 0.5f;
        turned.Step();
        Resize(turned, CanvasSize.Width, CanvasSize.Height);
        Same(portrait, Rects(turned));
        Assert.Equal(portraitContent, turned.chatPanel.content!.RectTransform.SizeDelta);
        Assert.Equal(said, turned.chatPanel.LastSaid(bubbles));
        Assert.Equal(0.5f, turned.chatPanel.scrollRect.VerticalNormalizedPosition, 2);
    }

    private static void Same(Dictionary<string, (float, float, float, float)> expected, Dictionary<string, (float, float, float, float)> actual)
    {
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        var differ = expected.Where(e => e.Value != actual[e.Key]).Select(e => $"{e.Key} {e.Value} but {actual[e.Key]}").ToList();
        Assert.True(differ.Count == 0, string.Join("; ", differ));
    }

    [Theory]
    [InlineData(At1280, 960f)]
    [InlineData(CanvasSize.MaxWidth, CanvasSize.Height)]
    public void TheWindowsAndTheOptionsOpenCentredOverTheColumnAndDimTheWholeCanvas(float width, float height)
    {
        using var w = new SceneWorld();
        Resize(w, width, height);
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        var canvas = UiSystem.Of(w.runtime).CanvasRect;
        var chat = Edges(w.runtime, "Chat");
        var middle = (chat.left + chat.right) / 2f;
        var panel = Edges(start.Transform.Find("Panel")!.SceneObject.RectTransform);
        var fade = Edges(start.Transform.Find("fade")!.SceneObject.RectTransform);
        Assert.Equal(middle, (panel.left + panel.right) / 2f, 0.5f);
        Assert.Equal((canvas.XMin, canvas.XMax), (fade.left, fade.right));
        w.BeginLevel();

        w.topPanel.onClickOptions();
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        var options = Edges(w.runtime, "Options");
        var dim = Edges(w.runtime, "OptionsDim");
        Assert.Equal(middle, (options.left + options.right) / 2f, 0.5f);
        Assert.Equal((canvas.XMin, canvas.XMax), (dim.left, dim.right));
    }

    [Fact]
    public void AReplyShownWholeInTheWideColumnIsShownWholeWhenTheWindowTurnsNarrow()
    {
        var (w, network) = Conversation(At1280, 960f);
        using var _ = w;
        using var __ = network;
        var reply = w.hud.trueAnswerText!;
        // A reply that takes four lines of the wide button's width, more than the narrow one holds at that size.
        reply.Value = string.Join(' ', Enumerable.Repeat("a longer reply of many words", 3));
        w.Step();
        Assert.Equal(MainScene.AnswerFontSize, reply.FontSize);

        Resize(w, CanvasSize.Width, 960f);
        Assert.True(reply.PreferredHeight <= reply.RectTransform.SizeDelta.Y + 0.5f, $"the reply needs {reply.PreferredHeight}, its room is {reply.RectTransform.SizeDelta.Y}");
        Assert.True(reply.FontSize < MainScene.AnswerFontSize, "the narrow button's reply keeps the wide one's size");
    }

    [Theory]
    [InlineData(At1280, 960f)]
    [InlineData(CanvasSize.MaxWidth, CanvasSize.Height)]
    public void AFullScreenAdCoversTheWholeWideCanvas(float width, float height)
    {
        using var world = new Ads.AdsWorld();
        using var network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.2 }, HouseCreatives.All, () => world.runtime.Time.UnscaledTimeAsDouble);
        world.runtime.SetService<IAdsSdk>(network);
        var ui = UiSystem.Install(world.runtime);
        var host = new Platform.Engine.HeadlessHost(world.runtime);
        world.ads.preLoadAd();
        host.RunSeconds(1);
        ui.CanvasWidth = width;
        ui.CanvasHeight = height;
        world.ads.requestInterstitial.show();
        host.RunSeconds(2.5);
        var layer = AdLayer.Of(world.runtime)!;
        Assert.NotNull(layer.fullScreen);
        var ad = Edges(layer.Transform.Find("FullScreenAd")!.SceneObject.RectTransform);
        Assert.Equal((ui.CanvasRect.XMin, ui.CanvasRect.XMax), (ad.left, ad.right));
    }

    [Fact]
    public void APortraitCanvasKeepsTheColumnAsItWasBuiltAndShowsNoCards()
    {
        var (w, network) = Conversation(CanvasSize.Width, CanvasSize.Height);
        using var _ = w;
        using var __ = network;
        // The portrait design's own figures: a wide window's arrangement leaves no trace here.
        Assert.False(Named(w, "PatientCard").ActiveSelf);
        Assert.False(Named(w, "ConversationCard").ActiveSelf);
        Assert.Equal((-MainScene.ChatSize.X / 2f, MainScene.ChatSize.X / 2f), Across(w, "Chat"));
        Assert.Equal((-MainScene.AnswerX - MainScene.AnswerWidth / 2f, -MainScene.AnswerX + MainScene.AnswerWidth / 2f), Across(w, "AnswerLeft"));
        Assert.Equal((Layout.Left, -Layout.Left), Across(w, "ProgressTrack"));
        Assert.Equal((-CanvasSize.Width / 2f, CanvasSize.Width / 2f), Across(w, FocusRing.TopPanelName));
        Assert.Equal(Layout.Left, Across(w, "Level").left);
        Assert.Equal(-Layout.Left, Across(w, "SettingsButton").right);
        var row = w.chatPanel.content!.Transform.GetChild(0).SceneObject.RectTransform;
        Assert.Equal(ChatBubbles.RowWidth, row.SizeDelta.X);
    }

    private static (float left, float right) Across(SceneWorld w, string name)
    {
        var e = Edges(w.runtime, name);
        return (MathF.Round(e.left, 2), MathF.Round(e.right, 2));
    }
}
