using Quietbrook.Game.Ads;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Ads;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.Tests.UI;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Scenes;

/// <summary>
/// The screens over the conversation, resized while they are open, lay out exactly as they do
/// opened at the new size: the conversation, the options (also while they slide out) and the full-screen ads.
/// </summary>
public sealed class LiveResizeTests
{
    private const float Short = 2560f / 3f;

    // Canvas heights before and after: 360 × 640 to 1280 × 640 and back, to and from 1280 × 720, to 1920 × 1080.
    public static TheoryData<float, float> Resizes() => new()
    {
        { 1280f, Short },
        { Short, 1280f },
        { 1280f, 960f },
        { Short, 960f },
        { 960f, 1280f },
    };

    private static (SceneWorld w, HouseAdNetwork network) Conversation(float height) => ShortCanvasTests.Conversation(height);

    private static List<string> Options(SceneWorld w) => WindowSizesTests.Tree(w.runtime.Find("Options")!.Transform);

    [Theory]
    [MemberData(nameof(Resizes))]
    public void The_options_resized_while_they_slide_out_lay_out_as_opened_at_the_new_size(float from, float to)
    {
        var (resized, n1) = Conversation(from);
        using var _ = resized;
        using var __ = n1;
        resized.topPanel.onClickOptions();
        resized.Run(0.3);
        Assert.True(resized.topPanel.animating, "the options are not sliding");
        UiSystem.Of(resized.runtime).CanvasHeight = to;
        resized.RunUntil(() => resized.topPanel.shown, what: "the options");
        resized.Run(0.5);

        var (fresh, n2) = Conversation(to);
        using var ___ = fresh;
        using var ____ = n2;
        fresh.topPanel.onClickOptions();
        fresh.RunUntil(() => fresh.topPanel.shown, what: "the options");
        fresh.Run(0.5);

        WindowSizesTests.SameTree(Options(fresh), Options(resized));
    }

    [Theory]
    [MemberData(nameof(Resizes))]
    public void The_conversation_resized_lays_out_as_opened_at_the_new_size(float from, float to)
    {
        var (resized, n1) = Conversation(from);
        using var _ = resized;
        using var __ = n1;
        UiSystem.Of(resized.runtime).CanvasHeight = to;
        resized.Run(0.5);

        var (fresh, n2) = Conversation(to);
        using var ___ = fresh;
        using var ____ = n2;
        fresh.Run(0.5);

        WindowSizesTests.SameTree(WindowSizesTests.Tree(fresh.runtime.Find(MainScene.CanvasName)!.Transform), WindowSizesTests.Tree(resized.runtime.Find(MainScene.CanvasName)!.Transform));
    }

    public static TheoryData<string, float, float> AdResizes()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var ad in new[] { "interstitial", "rewarded", "app-open" })
        {
            foreach (var (from, to) in new[] { (1280f, Short), (Short, 1280f), (Short, 960f) })
            {
                data.Add(ad, from, to);
            }
        }
        return data;
    }

    private static List<string> FullScreenAd(string ad, float opened, float? resized)
    {
        using var world = new AdsWorld();
        var (network, ui, host) = world.WithHouseAds();
        using var _ = network;
        ui.CanvasHeight = opened;
        world.ShowFullScreen(ad);
        host.RunSeconds(1);
        if (resized is { } h)
        {
            ui.CanvasHeight = h;
        }
        // Past the countdown's first seconds, the same in both.
        host.RunSeconds(1.5);
        var layer = AdLayer.Of(world.runtime)!;
        Assert.NotNull(layer.fullScreen);
        return WindowSizesTests.Tree(layer.Transform.Find("FullScreenSlot")!.Find("FullScreenAd")!);
    }

    // The two with something under the card, whose card has the least room.
    [Theory]
    [InlineData("rewarded")]
    [InlineData("app-open")]
    public void On_the_shortest_canvas_the_card_gives_up_its_bodys_empty_room_before_its_picture_shrinks(string ad)
    {
        using var world = new AdsWorld();
        var (network, ui, host) = world.WithHouseAds();
        using var _ = network;
        ui.CanvasHeight = Short;
        world.ShowFullScreen(ad);
        host.RunSeconds(2);
        var root = AdLayer.Of(world.runtime)!.Transform.Find("FullScreenSlot")!.Find("FullScreenAd")!;
        var picture = root.Find("Image")!.SceneObject.RectTransform;
        var body = root.Find("Body")!.SceneObject;

        Assert.True(picture.SizeDelta.X < 600f - 0.5f, "the picture did not shrink");
        Assert.Equal(body.GetComponent<Text>()!.PreferredHeight + 8f, body.RectTransform.SizeDelta.Y, 1);
        // The choices logo keeps to the smaller picture's top right corner.
        var p = LayoutTests.Edges(picture);
        var logo = LayoutTests.Edges(root.Find("Choices")!.SceneObject.RectTransform);
        Assert.Equal(p.right - 8f, logo.right, 1);
        Assert.Equal(p.top - 8f, logo.top, 1);
    }

    [Theory]
    [MemberData(nameof(AdResizes))]
    public void A_full_screen_ad_resized_while_shown_lays_out_as_shown_at_the_new_size(string ad, float from, float to)
    {
        WindowSizesTests.SameTree(FullScreenAd(ad, to, null), FullScreenAd(ad, from, to));
    }
}
