/*
 * Checks when the renderer walks the contents of a cached layer again and when it leaves them to a
 * picture the painter kept. The renderer hands the painter a look signature through DrawLayer, and
 * the answer decides whether the children are drawn. KeepingPainter remembers the last signature
 * of a layer and counts both outcomes, so a test can render twice with one change in between. The
 * last test uses a painter that keeps nothing.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>A cached layer is drawn again exactly when something that shapes its look has changed.</summary>
public class CachedLayerTests
{
    /// <summary>Keeps one picture per layer: shows it while the signature holds, records the walk otherwise.</summary>
    private sealed class KeepingPainter : IUiPainter
    {
        private readonly Dictionary<CachedLayer, int> _kept = new();
        private CachedLayer? _recording;
        public readonly List<string> drawn = new();
        public int shown;
        public int ended;

        public void SetClip(in CanvasRect clip)
        {
        }

        public void DrawImage(Image image, in Matrix3x2 toCanvas, Color tint) => drawn.Add(image.Name);

        public void DrawText(Text text, in Matrix3x2 toCanvas, Color tint) => drawn.Add(text.Name);

        public bool DrawLayer(CachedLayer layer, int lookSignature)
        {
            // Returning true tells the renderer that the layer is already shown, so it skips the
            // contents and does not call EndLayer. False makes it walk the children and then call
            // EndLayer.
            if (_kept.TryGetValue(layer, out var s) && s == lookSignature)
            {
                shown++;
                return true;
            }
            _kept[layer] = lookSignature;
            _recording = layer;
            return false;
        }

        public void EndLayer(CachedLayer layer)
        {
            // EndLayer has to close the layer whose walk was begun last.
            Assert.Same(_recording, layer);
            ended++;
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "nothing", "colour", "moved", "resized", "off", "camera", "text", "group", "new child",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheLayerIsDrawnAgainOnlyWhenItsLookChanged(string change)
    {
        Image disc = null!;
        Text label = null!;
        SceneObject holder = null!;
        CanvasGroup group = null!;
        var f = new UiFixture(c =>
        {
            // The holder sits above the cached layer, so the camera case can shift the whole layer
            // on the canvas without touching anything inside it.
            holder = UiFixture.Box("Holder", c, 0, 0, 700, 1200);
            var back = UiFixture.Box("Back", holder.Transform, 0, 0, 700, 1200);
            back.AddComponent<Image>();
            back.AddComponent<CachedLayer>();
            disc = UiFixture.Box("Disc", back.Transform, 100, 100, 200, 200).AddComponent<Image>();
            group = disc.SceneObject.AddComponent<CanvasGroup>();
            disc.CornerRadius = 100;
            label = UiFixture.Box("Label", back.Transform, 0, -300, 300, 40).AddComponent<Text>();
            label.Value = "calm";
            // A sibling outside the layer, so it is drawn in both renders and comes last whether
            // or not the layer is walked.
            UiFixture.Box("Front", c, 0, 0, 50, 50).AddComponent<Image>();
        });
        var p = new KeepingPainter();
        f.ui.Renderer.Render(p);
        Assert.Equal(["Back", "Disc", "Label", "Front"], p.drawn);
        // Clears just the names. The ended counter keeps the one from the first render, which is
        // why 1 or 2 is expected below.
        p.drawn.Clear();

        var changed = true;
        switch (change)
        {
            case "nothing": changed = false; break;
            case "colour": disc.Color = new Color(0.5f, 0.5f, 0.5f, 1f); break;
            case "moved": disc.Transform.LocalPosition = new Vector3(101, 100, 0); break;
            case "resized": disc.RectTransform.SizeDelta = new Vector2(210, 200); break;
            case "off": disc.SceneObject.SetActive(false); break;
            case "camera": holder.Transform.LocalPosition = new Vector3(0, 5, 0); break;
            case "text": label.Value = "calmer"; break;
            case "group": group.Alpha = 0.5f; break;
            case "new child": UiFixture.Box("Late", disc.Transform, 0, 0, 10, 10).AddComponent<Image>(); break;
        }
        f.ui.Renderer.Render(p);

        // The first render finds nothing kept and cannot raise shown, so zero here means that the
        // second render walked the layer again.
        Assert.Equal(changed ? 1 : 0, p.shown == 0 ? 1 : 0);
        Assert.Equal(changed ? 2 : 1, p.ended);
        Assert.Equal("Front", p.drawn[^1]);
        Assert.Equal(changed, p.drawn.Contains("Back"));
    }

    [Fact]
    public void APainterThatKeepsNoPicturesDrawsTheLayerEveryFrame()
    {
        var f = new UiFixture(c =>
        {
            var back = UiFixture.Box("Back", c, 0, 0, 700, 1200);
            back.AddComponent<Image>();
            back.AddComponent<CachedLayer>();
        });
        var p = new RecordingPainter();

        f.ui.Renderer.Render(p);
        f.ui.Renderer.Render(p);

        // A layer kept from the first render would leave Back in the list just once.
        Assert.Equal(["Back", "Back"], p.drawn);
    }
}
