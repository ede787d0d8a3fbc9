using System.Text;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Ads;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>
/// Every window at the window sizes players have: resized while open it lays out exactly as opened at
/// the new size, and its question and buttons are in view without scrolling.
/// </summary>
public sealed class WindowSizesTests
{
    // The canvas height each window size gives: a window as narrow as the portrait canvas or narrower
    // shows all of it; a wide one shows it no smaller than a 540 × 960 window does, so less of its height.
    private static readonly Dictionary<string, float> Canvas = new()
    {
        ["360x640"] = 1280f,
        ["360x800"] = 1280f,
        ["1280x640"] = 2560f / 3f,
        ["1280x720"] = 960f,
        ["1920x1080"] = 1280f,
        ["2560x1440"] = 1280f,
    };

    private static readonly string[] Windows =
    [
        FactoryPanel.START_LEVEL_PANEL, FactoryPanel.WIN_LEVEL_PANEL, FactoryPanel.LOOSE_LEVEL,
        FactoryPanel.EXIT, FactoryPanel.REVIEW, FactoryPanel.SUPPORT, FactoryPanel.PAST_CONVERSATIONS,
        FactoryPanel.NO_LEVELS, FactoryPanel.ADS_REQUEST,
    ];

    public static TheoryData<string, string, string> Resizes()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var name in Windows)
        {
            foreach (var (from, to) in new[]
            {
                ("360x640", "1280x640"), ("1280x640", "360x640"), ("360x640", "1280x720"), ("1280x640", "1280x720"),
                ("1280x720", "1920x1080"), ("1280x640", "2560x1440"), ("1280x720", "360x800"),
            })
            {
                data.Add(name, from, to);
            }
        }
        return data;
    }

    public static TheoryData<string, string> Sizes()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Windows)
        {
            foreach (var size in Canvas.Keys)
            {
                data.Add(name, size);
            }
        }
        return data;
    }

    // The exit window with its advertisement in it, as it is once the native ad has loaded.
    private static (WindowWorld world, BaseWindow window) Open(string name, float canvasHeight)
    {
        var world = new WindowWorld(level: 3);
        var sdk = new ScriptedAdsSdk { onWorker = false };
        world.runtime.SetService<IAdsSdk>(sdk);
        world.ui.CanvasHeight = canvasHeight;
        if (name == FactoryPanel.EXIT)
        {
            world.gm.adManager.LoadNativeAd();
            world.host.Step();
            sdk.nativeLoaders[^1].Fill();
            world.host.Step();
        }
        var w = world.popUp.ShowOnly(name, false, null, ["Ads are temporarily unavailable"]);
        // Past the opening fade and the main button's pulse, which rests after a few cycles.
        world.Run(6);
        return (world, w);
    }

    private static CanvasRect Rect(RectTransform r)
    {
        var (x, y, w, h) = r.LocalRect;
        return CanvasRect.Bounds(r.LocalToCanvas(), x, y, w, h);
    }

    // Every rectangle drawn, by its path, with its canvas bounds, and every text's lines.
    private static List<string> Tree(BaseWindow w) => Tree(w.Transform);

    /// <summary>Every rectangle drawn under a root, by its path, with its canvas bounds, and every text's lines.</summary>
    internal static List<string> Tree(Transform root)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy)
            {
                return;
            }
            var here = path + "/" + o.Name;
            if (t is RectTransform rt && CanvasGroup.AlphaAt(t) > 0f)
            {
                var r = Rect(rt);
                var line = new StringBuilder($"{here} {r.XMin:F1} {r.YMin:F1} {r.XMax:F1} {r.YMax:F1}");
                if (o.GetComponent<Text>() is { } text && text.Alpha > 0f)
                {
                    foreach (var l in text.Lines)
                    {
                        line.Append(" | ").Append(text.Value.AsSpan(l.Start, l.Length));
                    }
                }
                lines.Add(line.ToString());
            }
            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i), here);
            }
        }
        Walk(root, "");
        return lines;
    }

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_window_resized_while_open_lays_out_as_one_opened_at_the_new_size(string name, string from, string to)
    {
        var (world, resized) = Open(name, Canvas[from]);
        world.ui.CanvasHeight = Canvas[to];
        world.Run(6);
        var (_, fresh) = Open(name, Canvas[to]);

        SameTree(Tree(fresh), Tree(resized));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_windows_question_and_buttons_are_in_view_without_scrolling(string name, string size)
    {
        var (world, w) = Open(name, Canvas[size]);
        var canvas = world.ui.CanvasRect;
        var body = w.Transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
        Assert.Equal(1f, body.VerticalNormalizedPosition);
        var view = Rect(body.Viewport).Intersect(canvas);

        var controls = ScreenPresses.Buttons(w).Where(b => b.IsActiveAndEnabled && !InAList(b, w)).ToList();
        Assert.NotEmpty(controls);
        foreach (var b in controls)
        {
            var r = Rect(b.SceneObject.RectTransform);
            Assert.True(Inside(r, canvas), $"{b.Name} spans {r.YMin}..{r.YMax} of the canvas's {canvas.YMin}..{canvas.YMax}");
            if (Under(b.Transform, body.Viewport))
            {
                Assert.True(Inside(r, view), $"{b.Name} spans {r.YMin}..{r.YMax}, the body shows {view.YMin}..{view.YMax}");
            }
            Assert.True(ScreenPresses.CanPress(b), $"{b.Name} cannot be pressed");
        }
        // The question: the title, wherever the window has it (first, or under the advertisement).
        if (w.Transform.Find("Title") is { } title)
        {
            var r = Rect(title.SceneObject.RectTransform);
            Assert.True(Inside(r, canvas) && (!Under(title, body.Viewport) || Inside(r, view)), $"the title spans {r.YMin}..{r.YMax}");
        }
    }

    [Theory]
    [InlineData("1920x1080", false, false, false)]
    [InlineData("1280x720", true, false, true)]
    // Hidden, the advertisement frees more than was wanted: the gaps open again.
    [InlineData("1280x640", true, true, false)]
    public void The_exit_windows_advertisement_gives_way_after_the_gaps_and_before_the_question(string size, bool smaller, bool hidden, bool closed)
    {
        var (_, w) = Open(FactoryPanel.EXIT, Canvas[size]);
        var column = w.Transform.Find("Column")!.SceneObject.GetComponent<VerticalLayout>()!;
        var ad = w.Transform.Find("Ad")!.SceneObject;
        var picture = w.Transform.Find("AdImage")!.SceneObject.RectTransform;

        Assert.Equal(hidden, !ad.ActiveSelf);
        // The picture shrinks only once the gaps around it are closed.
        Assert.Equal(closed ? PanelRoom.LeastSpacing : column.Spacing, column.SpacingNow, 2);
        if (!hidden)
        {
            var aspect = picture.SceneObject.GetComponent<AspectRatioFitter>()!.AspectRatio;
            Assert.Equal(smaller, picture.SizeDelta.Y < WindowTemplates.AdImageWidth / aspect - 0.5f);
            Assert.True(picture.SizeDelta.Y >= WindowTemplates.AdImageLeast - 0.01f);
            // The badge stays on the picture's top left corner, whole, whatever its size.
            var p = Rect(picture);
            var badge = Rect(w.Transform.Find("AdBadge")!.SceneObject.RectTransform);
            Assert.Equal(p.XMin + 8f, badge.XMin, 1);
            Assert.Equal(p.YMax - 8f, badge.YMax, 1);
            Assert.Equal(aspect, picture.SizeDelta.X / picture.SizeDelta.Y, 2);
        }
    }

    [Theory]
    [InlineData(2560f / 3f)]
    [InlineData(880f)]
    [InlineData(900f)]
    [InlineData(920f)]
    [InlineData(940f)]
    public void A_list_that_scrolls_ends_at_its_top_under_the_last_row_it_shows_whole(float height)
    {
        var (_, w) = Open(FactoryPanel.PAST_CONVERSATIONS, height);
        var body = w.Transform.Find("Body")!.SceneObject.GetComponent<ScrollRect>()!;
        Assert.True(body.ScrollableHeight > 0.5f, "the patients do not scroll");
        var view = Rect(body.Viewport);

        foreach (var b in ScreenPresses.Buttons(w).Where(b => Under(b.Transform, body.Viewport)))
        {
            var r = Rect(b.SceneObject.RectTransform);
            // At most the room kept for the focus ring under the last whole row; a row cut there is not drawn.
            Assert.False(r.YMin < view.YMin && r.YMax > view.YMin + PanelRoom.EdgeRoom, $"{b.Name} is cut at {view.YMin}: {r.YMin}..{r.YMax}");
            Assert.Equal(r.YMin >= view.YMin - 0.5f, CanvasGroup.AlphaAt(b.Transform) == 1f);
        }
    }

    /// <summary>Two trees alike, line by line, naming the first rectangle that differs.</summary>
    internal static void SameTree(List<string> opened, List<string> resized)
    {
        for (var i = 0; i < Math.Min(opened.Count, resized.Count); i++)
        {
            Assert.True(opened[i] == resized[i], $"opened: {opened[i]}\nresized: {resized[i]}");
        }
        Assert.Equal(opened.Count, resized.Count);
    }

    // The past conversations' patients are a list, which scrolls when long; their way back does not.
    private static bool InAList(ButtonSound b, BaseWindow w) =>
        w.Name == FactoryPanel.PAST_CONVERSATIONS && b.Name.StartsWith("ButtonPatient", StringComparison.Ordinal);

    private static bool Inside(CanvasRect r, CanvasRect view) =>
        r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f && r.XMin >= view.XMin - 0.5f && r.XMax <= view.XMax + 0.5f;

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
}
