/*
 * Checks how ListEdges treats a scrolled list: a row cut by the viewport's edge is hidden through
 * its alpha, and a track with a thumb tells whether there is more to see and where the list
 * stands. List builds a small scene in a headless host and returns its parts; a test then scrolls
 * and steps the host once before it reads alphas or positions, because ListEdges brings them up to
 * date during a frame. The sizes are chosen so that the expected values can be worked out by hand.
 */
using System.Numerics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>
/// A row counts as drawn when its alpha is exactly 1, so partial fading would read as hidden.
/// </summary>
public sealed class ListEdgesTests
{
    private const float RowHeight = 50f;
    private const float ViewHeight = 120f;

    // A list of ten 50-unit rows under a 120-unit viewport, with its track and thumb.
    private static (HeadlessHost host, ScrollRect scroll, List<Image> rows, ListEdges edges) List(int count = 10)
    {
        var runtime = new Runtime { RethrowErrors = true };
        var host = new HeadlessHost(runtime);
        // These locals are filled by the scene's build callback, which runs when the scene loads;
        // they are null until LoadSceneAsync and the two frames after it have passed.
        ScrollRect scroll = null!;
        var rows = new List<Image>();
        ListEdges edges = null!;
        runtime.Scenes.Register("List", s =>
        {
            UiSystem.Of(s.Runtime);
            var view = new SceneObject("View", s, rect: true);
            view.RectTransform.SizeDelta = new Vector2(300f, ViewHeight);
            scroll = view.AddComponent<ScrollRect>();
            var content = new SceneObject("Content", view.Transform);
            content.RectTransform.SizeDelta = new Vector2(300f, RowHeight * count);
            // A pivot on the upper edge, placed at y = 60, lines the content's top up with the top
            // of the 120-unit viewport, so the unscrolled list starts at row 0.
            content.RectTransform.Pivot = new Vector2(0.5f, 1f);
            content.Transform.LocalPosition = new Vector3(0f, ViewHeight / 2f, 0f);
            for (var i = 0; i < count; i++)
            {
                var row = new SceneObject("Row" + i, content.Transform);
                row.RectTransform.SizeDelta = new Vector2(300f, RowHeight);
                // Row centres lie at -25, -75, -125 and so on below the content's top, which
                // stacks the rows without gaps.
                row.Transform.LocalPosition = new Vector3(0f, -RowHeight / 2f - RowHeight * i, 0f);
                rows.Add(row.AddComponent<Image>());
            }
            scroll.Content = content.RectTransform;
            var track = new SceneObject("Track", view.Transform);
            track.RectTransform.SizeDelta = new Vector2(8f, ViewHeight);
            var thumb = new SceneObject("Thumb", track.Transform);
            thumb.RectTransform.SizeDelta = new Vector2(8f, 40f);
            edges = view.AddComponent<ListEdges>(e =>
            {
                e.scroll = scroll;
                e.track = track.AddComponent<Image>();
                e.thumb = thumb.AddComponent<Image>();
            });
        });
        runtime.Scenes.LoadSceneAsync("List");
        host.Run(2);
        return (host, scroll, rows, edges);
    }

    /// <summary>
    /// At 30 the view covers 30 to 150 of the content: row 0 (0 to 50) is cut, while rows 1 and 2
    /// (50 to 150) are whole. At 50 it covers 50 to 170, so row 3 (150 to 200) is cut. 380 is the
    /// end of the list, 500 - 120, where row 7 ends at 400 and is cut, leaving 8 and 9.
    /// </summary>
    [Theory]
    [InlineData(0f, "1100000000")]
    [InlineData(30f, "0110000000")]
    [InlineData(50f, "0110000000")]
    [InlineData(380f, "0000000011")]
    public void OnlyRowsTheViewShowsWholeAreDrawn(float scrolled, string drawn)
    {
        var (host, scroll, rows, _) = List();

        scroll.ScrollBy(scrolled);
        host.Step();

        Assert.Equal(drawn, string.Concat(rows.Select(r => r.Alpha == 1f ? '1' : '0')));
    }

    [Fact]
    public void TheThumbShowsThereIsMoreAndMovesFromTopToBottom()
    {
        var (host, scroll, _, edges) = List();
        host.Step();
        Assert.True(edges.track!.SceneObject.ActiveSelf);
        var top = edges.thumb!.Transform.LocalPosition.Y;

        // A normalized position of 0 is the bottom of the list.
        scroll.VerticalNormalizedPosition = 0f;
        host.Step();

        // The 40-unit thumb can travel 80 units in the 120-unit track, so its centre goes from +40
        // to -40.
        Assert.Equal((ViewHeight - 40f) / 2f, top, 3);
        Assert.Equal(-(ViewHeight - 40f) / 2f, edges.thumb.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void AListThatFitsHasNoThumb()
    {
        // Two rows take 100 of the 120 units, so nothing can scroll: the track is switched off and
        // both rows stay fully drawn.
        var (host, _, rows, edges) = List(count: 2);
        host.Step();

        Assert.False(edges.track!.SceneObject.ActiveSelf);
        Assert.All(rows, r => Assert.Equal(1f, r.Alpha));
    }
}
