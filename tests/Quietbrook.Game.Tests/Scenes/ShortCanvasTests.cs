using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Ads;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.Tests.UI;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Scenes;

/// <summary>
/// A wide window makes the canvas shorter (853⅓ units at the least): every scene still shows all it
/// has inside the canvas, the top bar at its top, the banner at its bottom, in order and apart.
/// </summary>
public class ShortCanvasTests
{
    // The least air between neighbours, as on the portrait canvas.
    private const float Air = 16f;

    /// <summary>
    /// The shortest canvas, one in between and the full portrait height.
    /// </summary>
    public static TheoryData<float> Heights => new() { CanvasSize.MinHeight, 960f, CanvasSize.Height };

    private static (float left, float bottom, float right, float top) Edges(RectTransform rt) => LayoutTests.Edges(rt);

    private static (float left, float bottom, float right, float top) Edges(Runtime runtime, string name) =>
        Edges(runtime.Find(name)?.RectTransform ?? throw new Xunit.Sdk.XunitException($"no {name}"));

    private static string PathOf(Transform t) => t.Parent == null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;

    /// <summary>
    /// The texts and buttons under a root a player can see, each as the part of it its masks let
    /// through: nothing hidden at alpha 0, nothing scrolled wholly out of its view.
    /// </summary>
    private static List<(string what, (float left, float bottom, float right, float top) edges)> Seen(Transform root)
    {
        var found = new List<Component>();
        var texts = new List<Text>();
        root.SceneObject.GetComponentsInChildren(texts);
        found.AddRange(texts.Where(t => t.Value.Length > 0));
        var buttons = new List<Button>();
        root.SceneObject.GetComponentsInChildren(buttons);
        found.AddRange(buttons);
        var seen = new List<(string, (float, float, float, float))>();
        foreach (var c in found)
        {
            var e = Edges(c.SceneObject.RectTransform);
            var shown = true;
            for (var t = c.Transform; t != null && shown; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f })
                {
                    shown = false;
                }
                else if (t != c.Transform && t.SceneObject.GetComponent<RectMask>() != null)
                {
                    var m = Edges(t.SceneObject.RectTransform);
                    e = (MathF.Max(e.left, m.left), MathF.Max(e.bottom, m.bottom), MathF.Min(e.right, m.right), MathF.Min(e.top, m.top));
                    shown = e.top > e.bottom && e.right > e.left;
                }
            }
            if (shown)
            {
                seen.Add((PathOf(c.Transform) + (c is Text text ? $" '{text.Value}'" : ""), e));
            }
        }
        return seen;
    }

    private static void AllInside(CanvasRect canvas, List<(string what, (float left, float bottom, float right, float top) e)> seen, int atLeast)
    {
        Assert.True(seen.Count >= atLeast, $"only {seen.Count} texts and buttons are seen");
        var outside = seen.Where(s => s.e.left < canvas.XMin - 0.5f || s.e.right > canvas.XMax + 0.5f || s.e.bottom < canvas.YMin - 0.5f || s.e.top > canvas.YMax + 0.5f)
            .Select(s => $"{s.what} at {s.e.bottom:F0}..{s.e.top:F0}").ToList();
        Assert.True(outside.Count == 0, $"outside the canvas {canvas.YMin:F0}..{canvas.YMax:F0}: {string.Join("; ", outside)}");
    }

    /// <summary>The game scene at a canvas height, with the house network's banner in its strip, the level begun.</summary>
    internal static (SceneWorld w, HouseAdNetwork network) Conversation(float height)
    {
        // Laid out as a player sees it, in the shipped font: the start window is pressed at the height
        // the conversation is then looked at, as a player in that window presses it.
        var w = new SceneWorld(shippedFont: true);
        var network = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0 }, HouseCreatives.All, () => w.runtime.Time.UnscaledTimeAsDouble);
        w.runtime.SetService<IAdsSdk>(network);
        AdLayer.Compose(w.runtime);
        network.CreateBanner("qb-house-banner-1", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(new AdRequest.Builder().Build());
        UiSystem.Of(w.runtime).CanvasHeight = height;
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsSettled && AdLayer.Of(w.runtime)!.banner != null, what: "the answer buttons and the banner");
        return (w, network);
    }

    [Fact]
    public void AtTheLargestTextTheChatKeepsTheRoomItHasAtLarger()
    {
        float ChatHeight(TextSize size)
        {
            var (w, network) = Conversation(CanvasSize.MinHeight);
            using var _ = w;
            using var __ = network;
            ComfortSettings.Of(w.runtime).textSize = size;
            w.Run(0.2);
            return w.chatPanel.scrollRect!.Viewport.SizeDelta.Y;
        }

        var larger = ChatHeight(TextSize.Larger);
        Assert.True(larger > 100f, $"the chat is {larger} high at larger");
        // Only the bar's caption, a line, grows between the two.
        Assert.InRange(ChatHeight(TextSize.Largest), larger - 10f, larger + 1f);
    }

    [Theory]
    [InlineData(CanvasSize.MinHeight, TextSize.Normal)]
    [InlineData(960f, TextSize.Normal)]
    [InlineData(CanvasSize.Height, TextSize.Normal)]
    [InlineData(CanvasSize.MinHeight, TextSize.Large)]
    [InlineData(CanvasSize.MinHeight, TextSize.Larger)]
    [InlineData(CanvasSize.MinHeight, TextSize.Largest)]
    [InlineData(CanvasSize.Height, TextSize.Largest)]
    public void TheConversationShowsEverythingInsideTheCanvasTopBarToBannerInOrder(float height, TextSize size)
    {
        var (w, network) = Conversation(height);
        using var _ = w;
        using var __ = network;
        ComfortSettings.Of(w.runtime).textSize = size;
        w.Run(0.2);
        var ui = UiSystem.Of(w.runtime);
        var canvas = ui.CanvasRect;
        Assert.Equal(height, canvas.Height, 1);

        AllInside(canvas, [.. Seen(w.runtime.Find(MainScene.CanvasName)!.Transform), .. Seen(AdLayer.Of(w.runtime)!.Transform)], atLeast: 8);

        var top = Edges(w.runtime, FocusRing.TopPanelName);
        var chat = Edges(w.runtime, "Chat");
        var caption = Edges(w.runtime, "BarCaption");
        var bar = Edges(w.runtime, "ProgressTrack");
        var left = Edges(w.runtime, "AnswerLeft");
        var right = Edges(w.runtime, "AnswerRight");
        var banner = Edges(w.runtime, "Banner");
        Assert.Equal(canvas.YMax, top.top, 0.5f);
        Assert.Equal(canvas.YMin, banner.bottom, 0.5f);
        Assert.True(chat.top <= top.bottom, $"the chat reaches {chat.top}, into the top bar at {top.bottom}");
        Assert.True(caption.top <= chat.bottom && bar.top <= caption.bottom, $"chat {chat.bottom}, caption {caption.bottom}..{caption.top}, bar {bar.top}");
        Assert.True(left.top < bar.bottom && right.top < bar.bottom, $"the buttons reach {left.top}, into the bar at {bar.bottom}");
        Assert.True(MathF.Min(left.bottom, right.bottom) >= banner.top + Air, $"the buttons come down to {left.bottom}, the banner's top is {banner.top}");
        // The chat between them keeps room for a few lines, however large the text; the replies are whole
        // and as large as on the portrait canvas.
        Assert.True(chat.top - chat.bottom >= 200f, $"the chat is {chat.top - chat.bottom} high");
        var reply = w.hud.trueAnswerText!;
        Assert.True(reply.PreferredHeight <= reply.RectTransform.SizeDelta.Y + 0.5f, "the reply is cut");
        Assert.Equal(ComfortSettings.Of(w.runtime).Scaled(MainScene.AnswerFontSize), reply.FontSize);
        // The layers over the whole canvas (the dim takes every press on it while the options are open) are the canvas.
        WholeCanvas(w.runtime, canvas, MainScene.CanvasName, "UIManager", "Answers");
    }

    private static void WholeCanvas(Runtime runtime, CanvasRect canvas, params string[] layers)
    {
        foreach (var layer in layers)
        {
            var e = Edges(runtime, layer);
            Assert.True(Math.Abs(e.top - canvas.YMax) < 0.5f && Math.Abs(e.bottom - canvas.YMin) < 0.5f, $"{layer} spans {e.bottom}..{e.top}");
        }
    }

    [Theory]
    [MemberData(nameof(Heights))]
    public void TheShorterChatStillShowsTheNewestBubble(float height)
    {
        var (w, network) = Conversation(height);
        using var _ = w;
        using var __ = network;
        w.Answer(right: true);
        w.Run(1);
        w.RunUntil(() => w.hud.buttonsSettled, what: "the next replies");
        w.Run(0.5);

        var content = w.chatPanel.content!.Transform;
        Assert.True(content.ChildCount >= 4, $"only {content.ChildCount} bubbles");
        var view = Edges(w.chatPanel.scrollRect!.SceneObject.RectTransform);
        var newest = Edges(content.GetChild(content.ChildCount - 1).SceneObject.RectTransform);
        Assert.True(newest.bottom >= view.bottom - 0.5f && newest.top <= view.top + 0.5f, $"the newest bubble is at {newest.bottom}..{newest.top}, the view {view.bottom}..{view.top}");
    }

    [Theory]
    [MemberData(nameof(Heights))]
    public void TheOpenOptionsFitBetweenTheTopBarAndTheBannersStripWithTheirTextsAsLarge(float height)
    {
        var (w, network) = Conversation(height);
        using var _ = w;
        using var __ = network;
        w.topPanel.onClickOptions();
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Run(0.2);
        var canvas = UiSystem.Of(w.runtime).CanvasRect;

        var options = w.runtime.Find("Options")!.Transform;
        AllInside(canvas, Seen(options), atLeast: 10);
        WholeCanvas(w.runtime, canvas, "OptionsDim");
        var rim = Edges(options.Find("Rim")!.SceneObject.RectTransform);
        var top = Edges(w.runtime, FocusRing.TopPanelName);
        Assert.InRange(top.bottom - rim.top, 0f, 2f);
        Assert.True(rim.bottom >= canvas.YMin + Layout.BannerStripHeight, $"the card comes down to {rim.bottom}, into the banner's strip");
        var body = Edges(options.Find("Body")!.SceneObject.RectTransform);
        var close = Edges(options.Find("OptionsClose")!.SceneObject.RectTransform);
        Assert.True(close.top <= body.bottom && close.bottom >= rim.bottom, $"Close at {close.bottom}..{close.top}, the rows end at {body.bottom}");
        var texts = new List<Text>();
        options.SceneObject.GetComponentsInChildren(texts);
        Assert.All(texts.Where(t => t.Transform.Parent?.Parent?.SceneObject.Name is "Content"), t => Assert.Equal(30, t.FontSize));
        Assert.All(texts, t => Assert.True(t.FontSize >= Layout.SmallestText, $"{PathOf(t.Transform)} is {t.FontSize}"));
    }

    [Theory]
    [InlineData(CanvasSize.MinHeight, TextSize.Normal)]
    [InlineData(960f, TextSize.Normal)]
    [InlineData(CanvasSize.Height, TextSize.Normal)]
    [InlineData(CanvasSize.MinHeight, TextSize.Largest)]
    [InlineData(CanvasSize.Height, TextSize.Largest)]
    public void TheOpenOptionsKeepTheirTitleAtTheCardsTopAndTheirRowsAStepApartUnderIt(float height, TextSize size)
    {
        var (w, network) = Conversation(height);
        using var _ = w;
        using var __ = network;
        ComfortSettings.Of(w.runtime).textSize = size;
        w.topPanel.onClickOptions();
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Run(0.2);
        var options = w.runtime.Find("Options")!.Transform;
        var card = Edges(options.Find("Card")!.SceneObject.RectTransform);
        var title = Edges(options.Find("Title")!.SceneObject.RectTransform);
        var body = options.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;

        // The title as built, 31 under the card's top edge, its word inside it at every text size; the rows' view starts under it.
        Assert.Equal(card.top - 31f, title.top, 0.5f);
        var word = options.Find("Title")!.SceneObject.GetComponent<Text>()!;
        Assert.True(word.PreferredHeight <= title.top - title.bottom + 0.5f, $"the title needs {word.PreferredHeight}, its rectangle is {title.top - title.bottom}");
        Assert.Equal(card.top - MainScene.BodyFromTop, Edges(body.Viewport).top, 0.5f);
        // Sound and music share the first row, side by side; every other row is a step under the one before.
        var rows = w.topPanel.optionButtons.Where(b => b.Transform.Parent == body.Content).Select(b => Edges(b.SceneObject.RectTransform)).ToList();
        Assert.Equal(rows[0].top, rows[1].top, 0.01f);
        Assert.True(rows[0].right + MainScene.HalfRowGap <= rows[1].left + 0.01f, $"the halves overlap: {rows[0].right} and {rows[1].left}");
        for (var i = 2; i < rows.Count; i++)
        {
            Assert.Equal(rows[i - 1].top - MainScene.OptionRowStep, rows[i].top, 0.01f);
        }
    }

    [Theory]
    [InlineData(CanvasSize.Height, CanvasSize.MinHeight, false)]
    [InlineData(CanvasSize.MinHeight, CanvasSize.Height, false)]
    [InlineData(CanvasSize.Height, CanvasSize.MinHeight, true)]
    [InlineData(CanvasSize.MinHeight, 960f, true)]
    public void OptionsOpenWhileTheWindowChangesHeightKeepUnderTheTopBarAndOverTheBanner(float opened, float resized, bool duringTheSlide)
    {
        var (w, network) = Conversation(opened);
        using var _ = w;
        using var __ = network;
        w.topPanel.onClickOptions();
        if (duringTheSlide)
        {
            w.Run(0.5);
            Assert.True(w.topPanel.animating, "the panel is not sliding");
        }
        else
        {
            w.RunUntil(() => w.topPanel.shown, what: "the options");
        }

        UiSystem.Of(w.runtime).CanvasHeight = resized;
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Run(0.2);

        var canvas = UiSystem.Of(w.runtime).CanvasRect;
        var rim = Edges(w.runtime.Find("Options")!.Transform.Find("Rim")!.SceneObject.RectTransform);
        var top = Edges(w.runtime, FocusRing.TopPanelName);
        Assert.Equal(canvas.YMax, top.top, 0.5f);
        // Right under the bar, as opened on a canvas of this height.
        Assert.InRange(top.bottom - rim.top, 0f, 2f);
        Assert.True(rim.bottom >= canvas.YMin + Layout.BannerStripHeight, $"the card comes down to {rim.bottom}, into the banner's strip");
        AllInside(canvas, Seen(w.runtime.Find("Options")!.Transform), atLeast: 10);
    }

    [Fact]
    public void OptionsScrolledDownOpenAgainOnTheirFirstRows()
    {
        var (w, network) = Conversation(CanvasSize.MinHeight);
        using var _ = w;
        using var __ = network;
        w.topPanel.onClickOptions();
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        var body = w.runtime.Find("Options")!.Transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
        body.VerticalNormalizedPosition = 0f;
        w.topPanel.onClickOptions();
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");
        w.Run(0.5);

        w.topPanel.onClickOptions();
        w.RunUntil(() => w.topPanel.shown, what: "the options again");
        Assert.Equal(1f, body.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void OnTheShortestCanvasTheFocusRingsRowIsScrolledIntoView()
    {
        var (w, network) = Conversation(CanvasSize.MinHeight);
        using var _ = w;
        using var __ = network;
        w.topPanel.onClickOptions();
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        var input = w.runtime.GetService<InputState>()!;
        var body = w.runtime.Find("Options")!.Transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
        Assert.True(body.ScrollableHeight > 0f, "the rows fit: nothing to scroll");
        var ring = FocusRing.Of(w.runtime)!;
        var visited = new HashSet<ButtonSound>();

        // Forwards through every row to Close (the first key only shows the ring), then back up to the first row.
        var buttons = w.topPanel.optionButtons.Length;
        foreach (var key in Enumerable.Repeat(false, buttons + 1).Concat(Enumerable.Repeat(true, buttons - 1)))
        {
            if (key)
            {
                input.SimulateKey(Key.Tab, Key.Shift);
            }
            else
            {
                input.SimulateKey(Key.Tab);
            }
            var scrolledBefore = body.VerticalNormalizedPosition;
            w.Step();
            w.Step();
            var focused = ring.focused!;
            visited.Add(focused);
            if (focused.Transform.Parent == body.Content)
            {
                var row = Edges(focused.SceneObject.RectTransform);
                var view = Edges(body.Viewport);
                Assert.True(row.top <= view.top + 0.5f && row.bottom >= view.bottom - 0.5f,
                    $"{focused.SceneObject.Name} is at {row.bottom:F0}..{row.top:F0}, the view {view.bottom:F0}..{view.top:F0}");
                // Scrolled just far enough (short of an end) to show the row with its ring and a little air round it.
                if (body.VerticalNormalizedPosition != scrolledBefore && body.VerticalNormalizedPosition is > 0.001f and < 0.999f)
                {
                    Assert.Equal(14f, MathF.Min(row.bottom - view.bottom, view.top - row.top), 0.5f);
                }
            }
            // No row is cut through its caption: a row the view shows in part is not drawn at all.
            foreach (var b in w.topPanel.optionButtons.Where(b => b.Transform.Parent == body.Content))
            {
                var (_, bottom, _, top) = Edges(b.SceneObject.RectTransform);
                var (_, viewBottom, _, viewTop) = Edges(body.Viewport);
                var whole = top <= viewTop + 0.5f && bottom >= viewBottom - 0.5f;
                Assert.True(whole == (b.SceneObject.GetComponent<CanvasGroup>()!.Alpha > 0f), $"{b.SceneObject.Name} at {bottom:F0}..{top:F0}, the view {viewBottom:F0}..{viewTop:F0}");
            }
            var track = body.Transform.Find("ScrollTrack")!.SceneObject;
            Assert.True(track.ActiveSelf, "no sign that there are more rows");
            Assert.InRange(track.RectTransform.SizeDelta.Y, body.Viewport.SizeDelta.Y - 20f, body.Viewport.SizeDelta.Y);
        }
        Assert.Equal(buttons, visited.Count);
        Assert.Same(w.topPanel.optionButtons[0], ring.focused);
    }

    [Theory]
    [InlineData(StartupScenes.SplashName, 853.3333f)]
    [InlineData(StartupScenes.SplashName, 960f)]
    [InlineData(StartupScenes.PreloaderName, 853.3333f)]
    [InlineData(StartupScenes.PreloaderName, 1280f)]
    public void TheStartupScenesShowTheirTextsInsideTheCanvas(string scene, float height)
    {
        using var dir = new TempFolder();
        var s = new StartupWorld(dir.path, startScene: scene);
        UiSystem.Of(s.runtime).CanvasHeight = height;
        s.Run(0.3);
        Assert.Equal(scene, s.scene);

        var canvas = UiSystem.Of(s.runtime).CanvasRect;
        var root = s.runtime.Find(MainScene.CanvasName)!;
        AllInside(canvas, Seen(root.Transform), atLeast: 2);
        Assert.Equal(height, root.RectTransform.SizeDelta.Y, 0.5f);
        Assert.Equal(height, Edges(root.Transform.Find("Backdrop")!.SceneObject.RectTransform) is var b ? b.top - b.bottom : 0f, 0.5f);
    }

    /// <summary>
    /// Crosses three kinds of ad with three heights, nine cases in all.
    /// </summary>
    public static TheoryData<string, float> AdsAndHeights()
    {
        var cases = new TheoryData<string, float>();
        foreach (var ad in new[] { "interstitial", "rewarded", "app-open" })
        {
            foreach (var h in new[] { CanvasSize.MinHeight, 960f, CanvasSize.Height })
            {
                cases.Add(ad, h);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(AdsAndHeights))]
    public void AFullScreenAdFitsTheCanvasWithItsTextsAsLargeAndOnlyItsPictureSmaller(string ad, float height)
    {
        using var world = new AdsWorld();
        var (network, ui, host) = world.WithHouseAds();
        using var _ = network;
        ui.CanvasHeight = height;
        world.ShowFullScreen(ad);
        host.RunSeconds(2.5);
        var layer = AdLayer.Of(world.runtime)!;
        Assert.NotNull(layer.fullScreen);
        var root = layer.Transform.Find("FullScreenSlot")!.Find("FullScreenAd")!;
        var canvas = ui.CanvasRect;

        AllInside(canvas, Seen(root), atLeast: 5);
        Assert.Equal(height, Edges(root.SceneObject.RectTransform) is var r ? r.top - r.bottom : 0f, 0.5f);
        var card = Edges(root.Find("Card")!.SceneObject.RectTransform);
        var badge = Edges(root.Find("AdBadge")!.SceneObject.RectTransform);
        Assert.True(card.top <= badge.bottom - Air, $"the card reaches {card.top}, the badge's row is at {badge.bottom}");
        var under = root.Find("Continue") ?? root.Find("Countdown");
        if (under != null)
        {
            var e = Edges(under.SceneObject.RectTransform);
            Assert.True(e.top <= card.bottom - Air, $"{under.SceneObject.Name} reaches {e.top}, the card ends at {card.bottom}");
            Assert.True(e.bottom >= canvas.YMin + Air, $"{under.SceneObject.Name} comes down to {e.bottom}, the canvas ends at {canvas.YMin}");
        }
        if (root.Find("Close") is { } close && close.SceneObject.ActiveInHierarchy)
        {
            Assert.True(Edges(close.SceneObject.RectTransform).bottom >= card.top + Air - 0.01f, "Close stands on the card");
        }
        // Inside the card, top to bottom and apart: the picture, the headline, the body, the call to action.
        var inCard = new[] { "Image", "Headline", "Body", "CallToAction" }.Select(n => Edges(root.Find("Card")!.Find(n)!.SceneObject.RectTransform)).ToArray();
        for (var i = 1; i < inCard.Length; i++)
        {
            Assert.True(inCard[i].top <= inCard[i - 1].bottom, $"piece {i} reaches {inCard[i].top}, over the one above at {inCard[i - 1].bottom}");
        }
        Assert.True(inCard[0].top <= card.top && inCard[^1].bottom >= card.bottom, "the card holds its pieces");
        var body = root.Find("Card")!.Find("Body")!.SceneObject.GetComponent<Text>()!;
        Assert.True(body.PreferredHeight <= body.RectTransform.SizeDelta.Y + 0.5f, "the body's text is cut");
        var fonts = new List<Text>();
        root.SceneObject.GetComponentsInChildren(fonts);
        Assert.Equal(38, fonts.Single(t => t.SceneObject.Name == "Headline").FontSize);
        Assert.Equal(28, body.FontSize);
        // The picture is as built where the canvas is tall, never narrower than a third of it where short.
        var picture = inCard[0];
        Assert.True(picture.right - picture.left >= (height >= CanvasSize.Height ? 599f : 200f), $"the picture is {picture.right - picture.left} wide");
        // The picture is made smaller only once the air under the body's text is gone.
        if (picture.right - picture.left < 599f)
        {
            Assert.True(body.RectTransform.SizeDelta.Y - body.PreferredHeight <= 8.5f, $"the body's box is {body.RectTransform.SizeDelta.Y} high for {body.PreferredHeight} of text");
        }
    }
}
