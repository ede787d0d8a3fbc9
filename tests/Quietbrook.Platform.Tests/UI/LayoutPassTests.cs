using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>
/// The one layout pass: anchors on both axes, a panel kept inside its room, and a stack that gives way
/// in its declared order (gaps, then a list, then a picture that hides) before its scroll view scrolls.
/// </summary>
public class LayoutPassTests
{
    // A window as the game builds one: a panel centred 60 up, kept 30 from the top and 200 from the
    // bottom, with a fixed title, a body that fits its column, and a fixed row of buttons under it.
    // The column: a text (100), a picture (200, to 100 then hidden), a list (300, to 120), a note (60),
    // gaps of 30 closing to 10. Everything wanted: 20 + 80 + 10 + (100+200+300+60 + 3*30) + 10 + 90 + 20 = 980.
    private sealed class Window
    {
        public required UiFixture f;
        public required Dictionary<string, SceneObject> o;

        public RectTransform this[string name] => o[name].RectTransform;

        public VerticalLayout column => o["Column"].GetComponent<VerticalLayout>()!;

        public ScrollRect body => o["Body"].GetComponent<ScrollRect>()!;
    }

    private static Window Build(float canvasHeight)
    {
        var o = new Dictionary<string, SceneObject>();
        UiFixture f = null!;
        f = new UiFixture(c =>
        {
            RectAnchor.Fill(c.SceneObject);
            var root = UiFixture.Box("Root", c, 0, 0, 720, 1280);
            RectAnchor.Fill(root);
            var panel = o["Panel"] = UiFixture.Box("Panel", root.Transform, 0, 60, 500, 0);
            var stack = panel.AddComponent<VerticalLayout>();
            stack.Padding = new Padding(20, 20, 20, 20);
            stack.Spacing = 10f;
            stack.FitHeight = true;
            stack.ChildAlignment = HorizontalAlignment.Center;
            var a = RectAnchor.Pin(panel, AxisAnchor.Center);
            a.Margins = new Padding(0, 0, 30, 200);
            a.KeepInside = true;
            o["Title"] = UiFixture.Box("Title", panel.Transform, 0, 0, 460, 80);
            var view = o["Body"] = UiFixture.Box("Body", panel.Transform, 0, 0, 460, 0);
            var content = o["Column"] = UiFixture.Box("Column", view.Transform, 0, 0, 460, 0);
            content.RectTransform.Pivot = new Vector2(0.5f, 1f);
            var column = content.AddComponent<VerticalLayout>();
            column.Spacing = 30f;
            column.MinSpacing = 10f;
            column.FitHeight = true;
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Content = content.RectTransform;
            scroll.FitContent = true;
            o["Text"] = UiFixture.Box("Text", content.Transform, 0, 0, 460, 100);
            var picture = o["Picture"] = UiFixture.Box("Picture", content.Transform, 0, 0, 400, 200);
            picture.AddComponent<AspectRatioFitter>(r => r.AspectRatio = 2f);
            LayoutElement.Declare(picture, minHeight: 100f, shrinkOrder: 2, hideWhenShrunk: true);
            var badge = o["Badge"] = UiFixture.Box("Badge", picture.Transform, 0, 0, 60, 30);
            var corner = RectAnchor.Pin(badge, AxisAnchor.Max, AxisAnchor.Min);
            corner.Margins = new Padding(8, 0, 8, 0);
            var list = o["List"] = UiFixture.Box("List", content.Transform, 0, 0, 460, 300);
            LayoutElement.Declare(list, minHeight: 120f, shrinkOrder: 1);
            o["Note"] = UiFixture.Box("Note", content.Transform, 0, 0, 460, 60);
            o["Buttons"] = UiFixture.Box("Buttons", panel.Transform, 0, 0, 460, 90);
        });
        f.ui.CanvasHeight = canvasHeight;
        f.host.Step();
        return new Window { f = f, o = o };
    }

    private static CanvasRect Bounds(RectTransform r)
    {
        var (x, y, w, h) = r.LocalRect;
        return CanvasRect.Bounds(r.LocalToCanvas(), x, y, w, h);
    }

    // Canvas heights and what gives way there: the gap, the list's and the picture's heights, whether
    // the picture is hidden and whether the body scrolls. The room is the height less 230.
    [Theory]
    [InlineData(1280f, 30f, 300f, 200f, false, false)] // room 1050: all of it, 980
    [InlineData(1180f, 20f, 300f, 200f, false, false)] // room 950: the three gaps close by 10
    [InlineData(1120f, 10f, 270f, 200f, false, false)] // room 890: the gaps are closed (60), the list gives 30
    [InlineData(950f, 10f, 120f, 180f, false, false)]  // room 720: the list is at its least (180), the picture gives 20
    [InlineData(860f, 10f, 220f, 0f, true, false)]     // room 630: the picture hides (110), and what that freed beyond the need goes back to the list
    [InlineData(853.34f, 10f, 213.34f, 0f, true, false)]
    public void A_short_room_closes_the_gaps_then_shortens_the_list_then_hides_the_picture(float height, float gap, float list, float picture, bool hidden, bool scrolls)
    {
        var w = Build(height);

        Assert.Equal(gap, w.column.SpacingNow, 2);
        Assert.Equal(list, w["List"].SizeDelta.Y, 2);
        Assert.Equal(hidden, !w.o["Picture"].ActiveSelf);
        if (!hidden)
        {
            Assert.Equal(picture, w["Picture"].SizeDelta.Y, 2);
            // A picture keeps its shape as it shrinks.
            Assert.Equal(2f * picture, w["Picture"].SizeDelta.X, 2);
        }
        Assert.Equal(scrolls, w.body.ScrollableHeight > 0.5f);
        var panel = Bounds(w["Panel"]);
        Assert.True(panel.YMax <= height / 2f - 30f + 0.01f && panel.YMin >= -height / 2f + 200f - 0.01f, $"the panel spans {panel.YMin}..{panel.YMax}");
    }

    [Fact]
    public void What_cannot_give_way_scrolls_in_the_body_while_the_title_and_buttons_stay_whole()
    {
        var w = Build(1280f);
        // A taller text than any room: the column still gives all it can, then the body scrolls.
        w["Text"].SizeDelta = new Vector2(460f, 900f);
        w.column.SetDirty();
        w.f.ui.CanvasHeight = 900f;
        w.f.host.Step();

        Assert.True(w.body.ScrollableHeight > 0.5f);
        Assert.False(w.o["Picture"].ActiveSelf);
        Assert.Equal(120f, w["List"].SizeDelta.Y, 2);
        var room = new CanvasRect(-360f, -450f + 200f, 360f, 450f - 30f);
        foreach (var name in new[] { "Title", "Buttons" })
        {
            var r = Bounds(w[name]);
            Assert.True(r.YMin >= room.YMin - 0.01f && r.YMax <= room.YMax + 0.01f, $"{name} spans {r.YMin}..{r.YMax}");
        }
        // The panel fills the room exactly: the body takes what the title and buttons leave.
        var panel = Bounds(w["Panel"]);
        Assert.Equal(room.YMax, panel.YMax, 2);
        Assert.Equal(room.YMin, panel.YMin, 2);
    }

    [Theory]
    [InlineData(1280f, 60f)]   // it fits where it was built: centred 60 up
    [InlineData(1180f, 85f)]   // room 950 for 980: it fills the room and sits in its middle
    public void A_panel_keeps_its_offset_where_it_fits_and_is_held_inside_its_margins_where_not(float height, float centre)
    {
        var w = Build(height);
        var panel = Bounds(w["Panel"]);

        Assert.Equal(centre, (panel.YMin + panel.YMax) / 2f, 1);
    }

    public static TheoryData<float, float> Resizes() => new()
    {
        { 1280f, 853.34f },
        { 853.34f, 1280f },
        { 1280f, 960f },
        { 960f, 860f },
        { 860f, 1180f },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_live_resize_lays_out_as_opening_at_the_new_size(float from, float to)
    {
        var resized = Build(from);
        resized.f.ui.CanvasHeight = to;
        resized.f.host.Step();
        var fresh = Build(to);

        foreach (var name in fresh.o.Keys)
        {
            Assert.Equal(fresh.o[name].ActiveInHierarchy, resized.o[name].ActiveInHierarchy);
            if (fresh.o[name].ActiveInHierarchy)
            {
                var a = Bounds(fresh[name]);
                var b = Bounds(resized[name]);
                Assert.True(Near(a, b), $"{name}: opened {a}, resized {b}");
            }
        }
    }

    private static bool Near(CanvasRect a, CanvasRect b) =>
        MathF.Abs(a.XMin - b.XMin) < 0.01f && MathF.Abs(a.XMax - b.XMax) < 0.01f && MathF.Abs(a.YMin - b.YMin) < 0.01f && MathF.Abs(a.YMax - b.YMax) < 0.01f;

    [Fact]
    public void A_rectangle_anchored_to_its_parents_corner_follows_the_parent_as_it_shrinks()
    {
        var w = Build(950f);
        var picture = Bounds(w["Picture"]);
        var badge = Bounds(w["Badge"]);

        // Top left, 8 in from both edges, whatever size the picture is now.
        Assert.Equal(picture.XMin + 8f, badge.XMin, 2);
        Assert.Equal(picture.YMax - 8f, badge.YMax, 2);
        Assert.Equal(new Vector2(60f, 30f), w["Badge"].SizeDelta);
    }

    [Fact]
    public void A_picture_that_changes_shape_takes_its_new_height_and_its_badge_follows()
    {
        var w = Build(1280f);
        w.o["Picture"].GetComponent<AspectRatioFitter>()!.AspectRatio = 4f;
        w.f.host.Step();

        Assert.Equal(new Vector2(400f, 100f), w["Picture"].SizeDelta);
        Assert.Equal(Bounds(w["Picture"]).YMax - 8f, Bounds(w["Badge"]).YMax, 2);
        Assert.Equal(Bounds(w["Text"]).YMin - 30f, Bounds(w["Picture"]).YMax, 2);
    }

    [Fact]
    public void A_picture_outside_any_stack_that_changes_shape_carries_its_anchored_corner_along()
    {
        SceneObject picture = null!, corner = null!;
        var f = new UiFixture(c =>
        {
            picture = UiFixture.Box("Picture", c, 0, 0, 400, 200);
            picture.AddComponent<AspectRatioFitter>(r => r.AspectRatio = 2f);
            corner = UiFixture.Box("Corner", picture.Transform, 170, 85, 60, 30);
            RectAnchor.Pin(corner, AxisAnchor.Max, AxisAnchor.Max);
        });
        f.host.Step();
        picture.GetComponent<AspectRatioFitter>()!.AspectRatio = 1f;
        f.host.Step();

        // 400 high now: the corner stays in the top right corner.
        Assert.Equal(200f - 15f, corner.Transform.LocalPosition.Y, 2);
        Assert.Equal(170f, corner.Transform.LocalPosition.X, 2);
    }

    // Parent 600 × 400 from (-300, -200), pivot at its bottom left; the box 100 × 50, built 20 from
    // the parent's left and 30 from its top. The parent then grows to 640 × 460 up and right.
    [Theory]
    [InlineData(AxisAnchor.Min, AxisAnchor.Max, -280f, -180f, 180f, 230f)]
    [InlineData(AxisAnchor.Max, AxisAnchor.Min, -240f, -140f, 120f, 170f)]
    [InlineData(AxisAnchor.Stretch, AxisAnchor.Stretch, -280f, -140f, 120f, 230f)]
    [InlineData(AxisAnchor.Center, AxisAnchor.Center, -260f, -160f, 150f, 200f)]
    [InlineData(AxisAnchor.None, AxisAnchor.None, -280f, -180f, 120f, 170f)]
    public void Anchors_hold_on_both_axes_when_the_parent_changes_size(AxisAnchor across, AxisAnchor up, float xMin, float xMax, float yMin, float yMax)
    {
        SceneObject box = null!;
        SceneObject parent = null!;
        var f = new UiFixture(c =>
        {
            parent = UiFixture.Box("Parent", c, -300, -200, 600, 400);
            parent.RectTransform.Pivot = Vector2.Zero;
            box = UiFixture.Box("Box", parent.Transform, 20 + 50, 400 - 30 - 25, 100, 50);
            RectAnchor.Pin(box, up, across);
        });
        f.host.Step();
        parent.RectTransform.SizeDelta = new Vector2(640f, 460f);
        box.GetComponent<RectAnchor>()!.Changed();
        f.host.Step();

        var r = Bounds(box.RectTransform);
        Assert.Equal(new CanvasRect(xMin, yMin, xMax, yMax), new CanvasRect(MathF.Round(r.XMin, 2), MathF.Round(r.YMin, 2), MathF.Round(r.XMax, 2), MathF.Round(r.YMax, 2)));
    }

    [Fact]
    public void Parts_of_one_order_give_way_alike()
    {
        var w = Build(1280f);
        var picture = w.o["Picture"].GetComponent<LayoutElement>()!;
        picture.ShrinkOrder = 1;
        picture.HideWhenShrunk = false;
        // Room 820 for 980: the gaps close (60), and the picture and the list give 50 each.
        w.f.ui.CanvasHeight = 1050f;
        w.f.host.Step();

        Assert.Equal(150f, w["Picture"].SizeDelta.Y, 2);
        Assert.Equal(250f, w["List"].SizeDelta.Y, 2);
    }

    [Fact]
    public void Room_a_hidden_part_frees_beyond_the_need_opens_the_gaps_again()
    {
        var w = Build(1280f);
        w.o["List"].GetComponent<LayoutElement>()!.MinHeight = 300f;
        // Room 770 for 980: the gaps close (60), the picture gives its 100 and then hides, freeing 110 for the 50 still over.
        w.f.ui.CanvasHeight = 1000f;
        w.f.host.Step();

        Assert.False(w.o["Picture"].ActiveSelf);
        Assert.Equal(30f, w.column.SpacingNow, 2);
    }

    [Fact]
    public void A_stack_with_nothing_in_it_takes_no_room_nor_a_gap()
    {
        var w = Build(1280f);
        var empty = UiFixture.Box("Empty", w.o["Column"].Transform, 0, 0, 460, 0);
        empty.AddComponent<VerticalLayout>().FitHeight = true;
        var child = UiFixture.Box("Child", empty.Transform, 0, 0, 460, 40);
        child.SetActive(false);
        w.f.host.Step();

        Assert.Equal(750f, w["Column"].SizeDelta.Y, 2);

        child.SetActive(true);
        w.f.host.Step();
        Assert.Equal(750f + 30f + 40f, w["Column"].SizeDelta.Y, 2);
    }

    // The column's rows from its top: text 0..100, picture 130..330, list 360..660, note 690..750.
    [Theory]
    [InlineData(0f, 700f, 700f)]     // off: the view ends where the room does, through the note
    [InlineData(100f, 700f, 660f)]   // the note (60) would be cut: the view ends under the list
    [InlineData(100f, 500f, 500f)]   // the list (300) is taller than that: it is clipped
    [InlineData(400f, 500f, 330f)]   // rows up to 400 stay whole: the view ends under the picture
    public void A_scrolling_view_ends_under_the_last_short_row_it_shows_whole(float wholeRowsUpTo, float room, float view)
    {
        var w = Build(1280f);
        w.body.WholeRowsUpTo = wholeRowsUpTo;
        w.o["Buttons"].SetActive(false);
        foreach (var name in new[] { "Picture", "List" })
        {
            var e = w.o[name].GetComponent<LayoutElement>()!;
            e.MinHeight = e.PreferredHeight;
            e.HideWhenShrunk = false;
        }
        // The room the body gets: the panel's room less its padding and the title with its gap.
        var a = w.o["Panel"].GetComponent<RectAnchor>()!;
        a.Margins = new Padding(0, 0, 1280f - room - 40f - 80f - 10f - 200f, 200f);
        a.Changed();
        w.column.MinSpacing = float.PositiveInfinity;
        w.f.host.Step();

        Assert.Equal(view, w["Body"].SizeDelta.Y, 2);
    }

    [Fact]
    public void A_part_its_owner_switches_off_is_not_brought_back_by_the_layout()
    {
        var w = Build(1280f);
        w.o["Note"].AddComponent<LayoutElement>(e =>
        {
            e.PreferredHeight = 60f;
            e.MinHeight = 60f;
            e.HideWhenShrunk = true;
        });
        w.o["Note"].SetActive(false);
        w.f.ui.CanvasHeight = 853.34f;
        w.f.host.Step();
        w.f.ui.CanvasHeight = 1280f;
        w.f.host.Step();

        Assert.False(w.o["Note"].ActiveSelf);
        Assert.True(w.o["Picture"].ActiveSelf);
    }
    [Fact]
    public void A_part_left_out_of_the_stack_takes_no_room_and_stays_where_its_owner_put_it()
    {
        var w = Build(1280f);
        w.column.FitWidth = true;
        var seal = UiFixture.Box("Seal", w.o["Column"].Transform, 120, -40, 600, 90);
        LayoutElement.Ignore(seal);
        w.f.host.Step();

        // As if it were not there: the column as tall and as wide as its own rows, the note where it was.
        Assert.Equal(750f, w["Column"].SizeDelta.Y, 2);
        Assert.Equal(460f, w["Column"].SizeDelta.X, 2);
        Assert.Equal(-720f, w["Note"].LocalPosition.Y, 2);
        Assert.Equal(new Vector2(600, 90), seal.RectTransform.SizeDelta);
        Assert.Equal(new Vector3(120, -40, 0), seal.Transform.LocalPosition);
    }

    // A panel its owner slides (its axis left to the code) with a stack in it: the stack's room is
    // what the margins leave of the parent, wherever the slide has the panel just now.
    [Theory]
    [InlineData(1280f, 300f, 600f)]
    [InlineData(1280f, -900f, 600f)]
    [InlineData(853.3333f, 300f, 173.3333f)]
    [InlineData(853.3333f, 1500f, 173.3333f)]
    public void A_stack_on_a_sliding_panel_gets_the_room_its_margins_leave_of_the_parent(float canvasHeight, float slidTo, float grow)
    {
        var o = new Dictionary<string, SceneObject>();
        var f = new UiFixture(c =>
        {
            RectAnchor.Fill(c.SceneObject);
            var panel = o["Panel"] = UiFixture.Box("Panel", c, 0, 300, 500, 400);
            var a = panel.AddComponent<RectAnchor>();
            a.KeepInside = true;
            a.Margins = new Padding(0, 0, 100, 300);
            panel.AddComponent<VerticalLayout>().ChildAlignment = HorizontalAlignment.Keep;
            var stack = UiFixture.Box("Stack", panel.Transform, 0, 0, 500, 0);
            stack.AddComponent<VerticalLayout>().FitHeight = true;
            LayoutElement.Declare(stack, 0f, 0);
            UiFixture.Box("Fixed", stack.Transform, 0, 0, 500, 280);
            var grows = o["Grow"] = UiFixture.Box("Grow", stack.Transform, 0, 0, 500, 600);
            LayoutElement.Declare(grows, 50f, 0);
        });
        f.ui.CanvasHeight = canvasHeight;
        f.host.Step();
        var panel = o["Panel"].Transform;
        panel.LocalPosition = new Vector3(0, slidTo, 0);
        f.ui.CanvasHeight = 1000f;
        f.host.Step();
        f.ui.CanvasHeight = canvasHeight;
        f.host.Step();

        Assert.Equal(grow, o["Grow"].RectTransform.SizeDelta.Y, 2);
        Assert.Equal(slidTo, panel.LocalPosition.Y);
        Assert.Equal(new Vector2(500, 400), o["Panel"].RectTransform.SizeDelta);
    }
}
