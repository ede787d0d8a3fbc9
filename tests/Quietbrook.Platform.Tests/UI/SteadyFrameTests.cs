/*
 * Guards the frame loop against garbage: a chat of 300 wrapped, nested and partly transparent
 * bubbles is laid out, scrolled and drawn, and must allocate nothing once it has settled.
 * Rendering is hooked into DrawPhase, so running the host covers drawing as well as layout. The
 * order matters: build, warm up, scroll, settle, then measure.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;
using Quietbrook.Testing;

namespace Quietbrook.Platform.Tests.UI;

public class SteadyFrameTests
{
    /// <summary>
    /// Paints nothing, so what is measured belongs to the UI code and not to a painter. DrawText
    /// still walks the lines, which brings reading them into the measurement.
    /// </summary>
    private sealed class NullPainter : IUiPainter
    {
        public int texts;

        public void SetClip(in CanvasRect clip)
        {
        }

        public void DrawImage(Image image, in Matrix3x2 toCanvas, Color tint)
        {
        }

        public void DrawText(Text text, in Matrix3x2 toCanvas, Color tint)
        {
            // What a real painter reads every frame.
            foreach (var line in text.Lines)
            {
                texts += line.Length;
            }
        }
    }

    [Fact]
    public void AScrollingChatOfManyBubblesAllocatesNothingPerFrame()
    {
        ScrollRect scroll = null!;
        var f = new UiFixture(c =>
        {
            var view = UiFixture.Box("View", c, 0, 0, 600, 800);
            scroll = view.AddComponent<ScrollRect>();
            // Starts with no height; the column's FitHeight makes it grow to hold the bubbles,
            // which gives the view something to scroll.
            var content = UiFixture.Box("Content", view.Transform, 0, 400, 600, 0);
            content.RectTransform.Pivot = new Vector2(0.5f, 1f);
            var column = content.AddComponent<VerticalLayout>();
            column.FitHeight = true;
            column.Spacing = 10;
            scroll.Content = content.RectTransform;
            for (var i = 0; i < 300; i++)
            {
                var b = UiFixture.Box($"Bubble{i}", content.Transform, 0, 0, 0, 0);
                b.AddComponent<Image>().CornerRadius = 12;
                var l = b.AddComponent<VerticalLayout>();
                l.FitWidth = l.FitHeight = l.ControlChildWidth = true;
                l.MaxWidth = 400;
                l.Padding = Padding.All(12);
                var t = new SceneObject("Text", b.Transform).AddComponent<Text>();
                // Runs of 5 to 44 letters give bubbles of differing sizes.
                t.Value = new string('x', 5 + i % 40) + " words that wrap";
                var group = b.AddComponent<CanvasGroup>();
                group.Alpha = 0.9f;
            }
        });
        var painter = new NullPainter();
        f.runtime.DrawPhase = () => f.ui.Renderer.Render(painter);
        // First-time work, such as the initial layout, falls in these frames and those after the
        // wheel, outside the measured run.
        f.host.Run(5);
        f.ui.Input.SimulateWheel(-1f, Vector2.Zero);
        f.host.Run(5);

        Assert.Equal(0, ThreadAllocation.Least(() => f.host.Run(40)));
        // A zero would mean little if nothing were drawn, so these two checks prove that text
        // reached the painter and that culling was at work.
        Assert.True(painter.texts > 0);
        Assert.True(f.ui.Renderer.CulledCount > 200, $"culled {f.ui.Renderer.CulledCount}");
    }
}
