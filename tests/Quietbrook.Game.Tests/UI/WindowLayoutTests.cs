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
        world.ui.CanvasHeight = canvasHeight;
        var w = world.popUp.ShowOnly(name, false, null, ["Ads are temporarily unavailable"]);
        world.Run(0.6);
        return (world, w);
    }

    private static CanvasRect Rect(RectTransform r)
    {
        var (x, y, w, h) = r.LocalRect;
        return CanvasRect.Bounds(r.LocalToCanvas(), x, y, w, h);
    }

    private static bool Scrolls(BaseWindow w) => w.Transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!.ScrollableHeight > 0.5f;

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    private static RectTransform Panel(BaseWindow w) => w.Transform.Find("Panel")!.SceneObject.RectTransform;

    private static List<ButtonSound> Buttons(BaseWindow w)
    {
        var found = new List<ButtonSound>();
        w.SceneObject.GetComponentsInChildren(found);
        return found.Where(b => b.IsActiveAndEnabled).ToList();
    }

    [Theory]
    [MemberData(nameof(WindowsAndHeights))]
    public void The_panel_stays_inside_the_canvas_and_clear_of_the_banners_strip(string name, float height)
    {
        var (world, w) = Open(name, height);
        var canvas = world.ui.CanvasRect;
        var panel = Rect(Panel(w));

        Assert.True(panel.YMax <= canvas.YMax - TopRoom + 0.01f, $"{name} reaches up to {panel.YMax} of {canvas.YMax}");
        Assert.True(panel.YMin >= canvas.YMin + BannerRoom - 0.01f, $"{name} reaches down to {panel.YMin} of {canvas.YMin}");
        // The dimming covers the whole canvas, short or tall.
        var fade = Rect(w.fade!.RectTransform);
        Assert.True(fade.YMin <= canvas.YMin && fade.YMax >= canvas.YMax, $"the dimming spans {fade.YMin}..{fade.YMax}");
        // The title is seen whole, inside the panel.
        var title = w.Transform.Find("Title");
        if (title != null)
        {
            var t = Rect(title.SceneObject.RectTransform);
            Assert.True(t.YMax <= panel.YMax && t.YMin >= panel.YMin, $"the title spans {t.YMin}..{t.YMax}");
            var text = title.SceneObject.GetComponent<Text>()!;
            Assert.True(text.PreferredHeight <= t.Height + 0.5f);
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
        var body = w.Transform.Find("Body")!.SceneObject.RectTransform;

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
            var view = Rect(Under(focused.Transform, body) ? body : Panel(w)).Intersect(world.ui.CanvasRect);
            var b = Rect(focused.SceneObject.RectTransform);
            var pad = FocusRing.RingWidth + FocusRing.RingGap;
            Assert.True(b.YMax + pad <= view.YMax + 0.01f && b.YMin - pad >= view.YMin - 0.01f,
                $"{focused.Name} spans {b.YMin}..{b.YMax}, the body shows {view.YMin}..{view.YMax}");
            Assert.Equal(1f, CanvasGroup.AlphaAt(focused.Transform));
            Assert.True(ScreenPresses.CanPress(focused), $"{focused.Name} cannot be pressed");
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
            w.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
            return texts.Select(t => t.FontSize).ToList();
        }
        Assert.Equal(Sizes(tall), Sizes(low));
        // At the portrait height every window shows all it holds, as it was built.
        Assert.False(Scrolls(tall));
        Assert.False(tall.Transform.Find("ScrollTrack")!.SceneObject.ActiveSelf);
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
        Assert.Equal(scrolls, w.Transform.Find("ScrollTrack")!.SceneObject.ActiveSelf);
        // A button the body's edge would cut is not drawn, nor can it be pressed, until it is scrolled to.
        var bodyRect = w.Transform.Find("Body")!.SceneObject.RectTransform;
        var view = Rect(bodyRect);
        foreach (var b in Buttons(w).Where(b => Under(b.Transform, bodyRect)))
        {
            var r = Rect(b.SceneObject.RectTransform);
            var whole = r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f;
            Assert.Equal(whole, CanvasGroup.AlphaAt(b.Transform) == 1f);
            Assert.Equal(whole, ScreenPresses.CanPress(b));
            // The body ends under the last button it shows whole, not on the empty room of a hidden one.
            Assert.False(r.YMin < view.YMin && r.YMax > view.YMin + PanelRoom.EdgeRoom, $"{b.Name} is cut at {view.YMin}: {r.YMin}..{r.YMax}");
        }
    }

    [Fact]
    public void A_window_a_little_too_tall_closes_up_its_gaps_instead_of_scrolling()
    {
        // Patient 1's conversation has no content note: its lose window has no "Need support?".
        var (_, tall) = Open(FactoryPanel.LOOSE_LEVEL, 1280f, level: 1);
        var (_, low) = Open(FactoryPanel.LOOSE_LEVEL, Short, level: 1);
        // Its words are one part; the gaps that close are those between its buttons, under them.
        var buttons = low.Transform.Find("Buttons")!.SceneObject.GetComponent<VerticalLayout>()!;

        Assert.False(Scrolls(low));
        Assert.True(buttons.SpacingNow < tall.Transform.Find("Buttons")!.SceneObject.GetComponent<VerticalLayout>()!.SpacingNow);
        Assert.True(buttons.SpacingNow >= PanelRoom.LeastSpacing);
        Assert.All(Buttons(low), b => Assert.True(b.SceneObject.RectTransform.SizeDelta.Y >= WindowTemplates.ButtonLeast));
    }

    [Fact]
    public void The_dimming_covers_a_short_canvas_exactly()
    {
        var world = new WindowWorld();
        RectAnchor.Fill(world.canvas);
        world.ui.CanvasHeight = Short;
        var w = world.popUp.ShowOnly(FactoryPanel.SUPPORT, false, null, []);
        world.Run(0.6);

        Assert.Equal(world.ui.CanvasRect, Rect(w.fade!.RectTransform));
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_a_tall_window()
    {
        var (world, w) = Open(FactoryPanel.SUPPORT, Short, textSize: TextSize.Largest);
        var input = world.runtime.GetService<InputState>()!;
        var body = w.Transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
        var middle = Rect(body.Viewport);
        var at = new Vector2(0f, (middle.YMin + middle.YMax) / 2f);
        Assert.Equal(1f, body.VerticalNormalizedPosition);

        input.SimulateWheel(-1f, at);
        world.host.Step();
        world.host.Step();
        var wheeled = body.VerticalNormalizedPosition;
        Assert.True(wheeled < 1f, $"the wheel left it at {wheeled}");
        // The long text, cut by the body's top edge now, is clipped there, not hidden.
        var text = w.Transform.Find("Column")!.Find("Text")!.SceneObject;
        Assert.True(Rect(text.RectTransform).YMax > middle.YMax, "the text is not cut by the edge");
        Assert.Equal(1f, text.GetComponent<Text>()!.Alpha);

        input.SimulatePress(at);
        world.host.Step();
        input.SimulateMove(at + new Vector2(0f, 200f));
        world.host.Step();
        input.SimulateRelease();
        world.host.Step();
        Assert.True(body.VerticalNormalizedPosition < wheeled, $"the drag left it at {body.VerticalNormalizedPosition}");
    }

    [Fact]
    public void A_window_open_while_the_canvas_grows_shorter_fits_again()
    {
        var (world, w) = Open(FactoryPanel.SUPPORT, 1280f);
        var before = Rect(Panel(w)).Height;

        world.ui.CanvasHeight = Short;
        world.host.Step();
        var after = Rect(Panel(w));

        Assert.True(after.Height < before, $"the panel stayed {after.Height} high");
        Assert.True(after.YMax <= Short / 2f - TopRoom && after.YMin >= -Short / 2f + BannerRoom, $"the panel spans {after.YMin}..{after.YMax}");

        world.ui.CanvasHeight = 1280f;
        world.host.Step();
        Assert.Equal(before, Rect(Panel(w)).Height, 2);
    }

    [Fact]
    public void The_reviews_list_gives_way_first_and_stays_a_readable_height()
    {
        var (world, w) = Open(FactoryPanel.REVIEW, Short);
        var list = w.Transform.Find("List")!.SceneObject.RectTransform;

        Assert.True(list.SizeDelta.Y < WindowTemplates.ReviewListHeight, $"the list stayed {list.SizeDelta.Y} high");
        Assert.True(list.SizeDelta.Y >= WindowTemplates.ReviewListLeast);
        // Its thumb's track, once it shows (the list is longer than its view), follows the list.
        var rows = w.Transform.Find("List")!.Find("Content")!;
        new SceneObject("Row", rows).RectTransform.SizeDelta = new Vector2(100f, 2000f);
        world.host.Step();
        world.host.Step();
        var track = w.Transform.Find("List")!.Find("ScrollTrack")!.SceneObject;
        Assert.True(track.ActiveSelf);
        Assert.Equal(list.SizeDelta.Y, track.RectTransform.SizeDelta.Y);
    }
}
