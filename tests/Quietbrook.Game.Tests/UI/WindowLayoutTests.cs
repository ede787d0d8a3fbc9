using System.Numerics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>Every window on a canvas as short as a landscape window makes it, and as tall as a portrait one.</summary>
public sealed class WindowLayoutTests
{
    // The least room between a panel and the canvas's top edge, and between it and the banner's strip.
    private const float TopRoom = 24f;
    private const float BannerRoom = 100f + 16f;
    private const float Short = 2560f / 3f;

    private static readonly string[] Names =
    [
        FactoryPanel.START_LEVEL_PANEL, FactoryPanel.WIN_LEVEL_PANEL, FactoryPanel.LOOSE_LEVEL,
        FactoryPanel.NO_LEVELS, FactoryPanel.PopUpText, FactoryPanel.LOADER, FactoryPanel.REVIEW,
        FactoryPanel.SUPPORT, FactoryPanel.PAST_CONVERSATIONS, FactoryPanel.ADS_REQUEST, FactoryPanel.EXIT,
        FactoryPanel.OFFER_MORE_LEVELS, FactoryPanel.OFFER_NO_LEVELS,
    ];

    public static TheoryData<string, float> WindowsAndHeights()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in Names)
        {
            foreach (var h in new[] { Short, 960f, 1280f })
            {
                data.Add(name, h);
            }
        }
        return data;
    }

    public static TheoryData<string> Windows() => new(Names);

    private static (WindowWorld world, BaseWindow window) Open(string name, float canvasHeight, int level = 3, TextSize textSize = TextSize.Normal)
    {
        var world = new WindowWorld(level);
        // Laid out in the shipped font, as a player sees the window.
        ShippedFonts.Follow(world.runtime);
        ComfortSettings.Of(world.runtime).textSize = textSize;
        world.ui.canvasHeight = canvasHeight;
        var w = world.popUp.ShowOnly(name, false, null, ["Ads are temporarily unavailable"]);
        world.Run(0.6);
        return (world, w);
    }

    private static CanvasRect Rect(RectTransform r)
    {
        var (x, y, w, h) = r.LocalRect;
        return CanvasRect.Bounds(r.LocalToCanvas(), x, y, w, h);
    }

    private static bool Scrolls(BaseWindow w) => w.transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!.scrollableHeight > 0.5f;

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.parent; p != null; p = p.parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    private static RectTransform Panel(BaseWindow w) => w.transform.Find("Panel")!.SceneObject.rectTransform;

    private static List<ButtonSound> Buttons(BaseWindow w)
    {
        var found = new List<ButtonSound>();
        w.sceneObject.GetComponentsInChildren(found);
        return found.Where(b => b.isActiveAndEnabled).ToList();
    }

    [Theory]
    [MemberData(nameof(WindowsAndHeights))]
    public void The_panel_stays_inside_the_canvas_and_clear_of_the_banners_strip(string name, float height)
    {
        var (world, w) = Open(name, height);
        var canvas = world.ui.canvasRect;
        var panel = Rect(Panel(w));

        Assert.True(panel.yMax <= canvas.yMax - TopRoom + 0.01f, $"{name} reaches up to {panel.yMax} of {canvas.yMax}");
        Assert.True(panel.yMin >= canvas.yMin + BannerRoom - 0.01f, $"{name} reaches down to {panel.yMin} of {canvas.yMin}");
        // The dimming covers the whole canvas, short or tall.
        var fade = Rect(w.fade!.rectTransform);
        Assert.True(fade.yMin <= canvas.yMin && fade.yMax >= canvas.yMax, $"the dimming spans {fade.yMin}..{fade.yMax}");
        // The title is seen whole, inside the panel.
        var title = w.transform.Find("Title");
        if (title != null)
        {
            var t = Rect(title.SceneObject.rectTransform);
            Assert.True(t.yMax <= panel.yMax && t.yMin >= panel.yMin, $"the title spans {t.yMin}..{t.yMax}");
            var text = title.SceneObject.GetComponent<Text>()!;
            Assert.True(text.preferredHeight <= t.height + 0.5f);
        }
    }

    [Theory]
    [MemberData(nameof(WindowsAndHeights))]
    public void Every_button_moved_to_with_the_keyboard_is_seen_whole_with_its_ring(string name, float height)
    {
        var (world, w) = Open(name, height);
        var input = world.runtime.GetService<InputState>()!;
        var buttons = Buttons(w);
        var seen = new HashSet<ButtonSound>();
        var body = w.transform.Find("Body")!.SceneObject.rectTransform;

        // Down through them all with Tab, then back up with Shift+Tab.
        for (var i = 0; i < 2 * buttons.Count - 1; i++)
        {
            if (i < buttons.Count)
            {
                input.SimulateKey(Key.Tab);
            }
            else
            {
                input.SimulateKey(Key.Tab, Key.Shift);
            }
            world.host.Step();
            world.host.Step();
            var focused = FocusRing.Of(world.runtime)!.focused!;
            seen.Add(focused);
            // A button in the body is seen inside the body; one in the row under it, inside the panel.
            var view = Rect(Under(focused.transform, body) ? body : Panel(w)).Intersect(world.ui.canvasRect);
            var b = Rect(focused.sceneObject.rectTransform);
            var pad = FocusRing.RingWidth + FocusRing.RingGap;
            Assert.True(b.yMax + pad <= view.yMax + 0.01f && b.yMin - pad >= view.yMin - 0.01f,
                $"{focused.name} spans {b.yMin}..{b.yMax}, the body shows {view.yMin}..{view.yMax}");
            Assert.Equal(1f, CanvasGroup.AlphaAt(focused.transform));
            Assert.True(ScreenPresses.CanPress(focused), $"{focused.name} cannot be pressed");
        }
        Assert.Equal(buttons.Count, seen.Count);
        if (buttons.Count > 0)
        {
            Assert.Same(buttons[0], FocusRing.Of(world.runtime)!.focused);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_short_canvas_changes_no_text_size_and_scrolls_only_what_would_not_fit(string name)
    {
        var (_, tall) = Open(name, 1280f);
        var (_, low) = Open(name, Short);

        static List<int> Sizes(BaseWindow w)
        {
            var texts = new List<Text>();
            w.sceneObject.GetComponentsInChildren(texts, includeInactive: true);
            return texts.Select(t => t.fontSize).ToList();
        }
        Assert.Equal(Sizes(tall), Sizes(low));
        // At the portrait height every window shows all it holds, as it was built.
        Assert.False(Scrolls(tall));
        Assert.False(tall.transform.Find("ScrollTrack")!.SceneObject.activeSelf);
    }

    // In the shipped font the support window and the last window fit the short canvas once their
    // gaps close; at the largest text they are too tall for it.
    [Theory]
    [InlineData(FactoryPanel.SUPPORT, TextSize.Largest, true)]
    [InlineData(FactoryPanel.PAST_CONVERSATIONS, TextSize.Normal, true)]
    [InlineData(FactoryPanel.NO_LEVELS, TextSize.Largest, true)]
    [InlineData(FactoryPanel.WIN_LEVEL_PANEL, TextSize.Normal, false)]
    [InlineData(FactoryPanel.REVIEW, TextSize.Normal, false)]
    public void A_window_too_tall_for_a_short_canvas_scrolls_with_a_thumb_beside_it(string name, TextSize textSize, bool scrolls)
    {
        var (_, w) = Open(name, Short, textSize: textSize);

        Assert.Equal(scrolls, Scrolls(w));
        Assert.Equal(scrolls, w.transform.Find("ScrollTrack")!.SceneObject.activeSelf);
        // A button the body's edge would cut is not drawn, nor can it be pressed, until it is scrolled to.
        var bodyRect = w.transform.Find("Body")!.SceneObject.rectTransform;
        var view = Rect(bodyRect);
        foreach (var b in Buttons(w).Where(b => Under(b.transform, bodyRect)))
        {
            var r = Rect(b.sceneObject.rectTransform);
            var whole = r.yMin >= view.yMin - 0.5f && r.yMax <= view.yMax + 0.5f;
            Assert.Equal(whole, CanvasGroup.AlphaAt(b.transform) == 1f);
            Assert.Equal(whole, ScreenPresses.CanPress(b));
            // The body ends under the last button it shows whole, not on the empty room of a hidden one.
            Assert.False(r.yMin < view.yMin && r.yMax > view.yMin + PanelRoom.EdgeRoom, $"{b.name} is cut at {view.yMin}: {r.yMin}..{r.yMax}");
        }
    }

    [Fact]
    public void A_window_a_little_too_tall_closes_up_its_gaps_instead_of_scrolling()
    {
        // Patient 1's conversation has no content note: its lose window has no "Need support?".
        var (_, tall) = Open(FactoryPanel.LOOSE_LEVEL, 1280f, level: 1);
        var (_, low) = Open(FactoryPanel.LOOSE_LEVEL, Short, level: 1);
        // Its words are one part; the gaps that close are those between its buttons, under them.
        var buttons = low.transform.Find("Buttons")!.SceneObject.GetComponent<VerticalLayout>()!;

        Assert.False(Scrolls(low));
        Assert.True(buttons.spacingNow < tall.transform.Find("Buttons")!.SceneObject.GetComponent<VerticalLayout>()!.spacingNow);
        Assert.True(buttons.spacingNow >= PanelRoom.LeastSpacing);
        Assert.All(Buttons(low), b => Assert.True(b.sceneObject.rectTransform.sizeDelta.Y >= WindowTemplates.ButtonLeast));
    }

    [Fact]
    public void The_dimming_covers_a_short_canvas_exactly()
    {
        var world = new WindowWorld();
        RectAnchor.Fill(world.canvas);
        world.ui.canvasHeight = Short;
        var w = world.popUp.ShowOnly(FactoryPanel.SUPPORT, false, null, []);
        world.Run(0.6);

        Assert.Equal(world.ui.canvasRect, Rect(w.fade!.rectTransform));
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_a_tall_window()
    {
        var (world, w) = Open(FactoryPanel.SUPPORT, Short, textSize: TextSize.Largest);
        var input = world.runtime.GetService<InputState>()!;
        var body = w.transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
        var middle = Rect(body.viewport);
        var at = new Vector2(0f, (middle.yMin + middle.yMax) / 2f);
        Assert.Equal(1f, body.verticalNormalizedPosition);

        input.SimulateWheel(-1f, at);
        world.host.Step();
        world.host.Step();
        var wheeled = body.verticalNormalizedPosition;
        Assert.True(wheeled < 1f, $"the wheel left it at {wheeled}");
        // The long text, cut by the body's top edge now, is clipped there, not hidden.
        var text = w.transform.Find("Column")!.Find("Text")!.SceneObject;
        Assert.True(Rect(text.rectTransform).yMax > middle.yMax, "the text is not cut by the edge");
        Assert.Equal(1f, text.GetComponent<Text>()!.alpha);

        input.SimulatePress(at);
        world.host.Step();
        input.SimulateMove(at + new Vector2(0f, 200f));
        world.host.Step();
        input.SimulateRelease();
        world.host.Step();
        Assert.True(body.verticalNormalizedPosition < wheeled, $"the drag left it at {body.verticalNormalizedPosition}");
    }

    [Fact]
    public void A_window_open_while_the_canvas_grows_shorter_fits_again()
    {
        var (world, w) = Open(FactoryPanel.SUPPORT, 1280f);
        var before = Rect(Panel(w)).height;

        world.ui.canvasHeight = Short;
        world.host.Step();
        var after = Rect(Panel(w));

        Assert.True(after.height < before, $"the panel stayed {after.height} high");
        Assert.True(after.yMax <= Short / 2f - TopRoom && after.yMin >= -Short / 2f + BannerRoom, $"the panel spans {after.yMin}..{after.yMax}");

        world.ui.canvasHeight = 1280f;
        world.host.Step();
        Assert.Equal(before, Rect(Panel(w)).height, 2);
    }

    [Fact]
    public void The_reviews_list_gives_way_first_and_stays_a_readable_height()
    {
        var (world, w) = Open(FactoryPanel.REVIEW, Short);
        var list = w.transform.Find("List")!.SceneObject.rectTransform;

        Assert.True(list.sizeDelta.Y < WindowTemplates.ReviewListHeight, $"the list stayed {list.sizeDelta.Y} high");
        Assert.True(list.sizeDelta.Y >= WindowTemplates.ReviewListLeast);
        // Its thumb's track, once it shows (the list is longer than its view), follows the list.
        var rows = w.transform.Find("List")!.Find("Content")!;
        new SceneObject("Row", rows).rectTransform.sizeDelta = new Vector2(100f, 2000f);
        world.host.Step();
        world.host.Step();
        var track = w.transform.Find("List")!.Find("ScrollTrack")!.SceneObject;
        Assert.True(track.activeSelf);
        Assert.Equal(list.sizeDelta.Y, track.rectTransform.sizeDelta.Y);
    }
}
