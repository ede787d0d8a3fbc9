/*
 * Checks that a CameraLayer draws its children as its camera would see them, relative to a rest
 * pose in which the layer looks exactly as laid out. World builds a camera, a backdrop with the
 * layer, and an image and a button at the same spot. Tests then move or turn the camera and
 * compare where the image is drawn, or which button a press finds, with positions worked out from
 * the depth and the focal length.
 */
using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

public class CameraLayerTests
{
    private const float Depth = 10f;
    /// <summary>
    /// Focal over Depth is 200 / 10 = 20, so one unit of sideways camera movement shifts the
    /// picture by 20 canvas units.
    /// </summary>
    private const float Focal = 200f;

    private sealed class Where : IUiPainter
    {
        public readonly Dictionary<string, Vector2> centres = new();

        public void SetClip(in CanvasRect clip)
        {
        }

        public void DrawImage(Image image, in Matrix3x2 toCanvas, Color tint)
        {
            var (x, y, w, h) = image.RectTransform.LocalRect;
            // Maps the centre of the rectangle rather than its origin, so the result does not
            // depend on the pivot.
            centres[image.Name] = Vector2.Transform(new Vector2(x + w / 2f, y + h / 2f), toCanvas);
        }

        public void DrawText(Text text, in Matrix3x2 toCanvas, Color tint)
        {
        }
    }

    private static (UiFixture ui, Transform camera, CameraLayer layer) World(bool withCamera = true)
    {
        Transform camera = null!;
        CameraLayer layer = null!;
        var ui = new UiFixture(canvas =>
        {
            var cam = new SceneObject("Main Camera", canvas.SceneObject.Scene!);
            // Away from the origin and off all axes, so a view measured from the world origin
            // instead of the rest pose would fail.
            cam.Transform.LocalPosition = new Vector3(1f, 2f, -5f);
            camera = cam.Transform;
            var back = UiFixture.Box("Backdrop", canvas, 0f, 0f, 720f, 1280f);
            layer = back.AddComponent<CameraLayer>();
            layer.CameraTransform = withCamera ? camera : null;
            layer.Depth = Depth;
            layer.FocalLength = Focal;
            // Comes after the camera is placed and assigned, since later moves and turns are
            // measured from the pose taken here.
            layer.TakeRestPose();
            UiFixture.Box("Spot", back.Transform, 100f, 0f, 40f, 40f).AddComponent<Image>();
            UiFixture.Box("Knob", back.Transform, 100f, 0f, 40f, 40f).AddComponent<Button>();
        });
        return (ui, camera, layer);
    }

    private static Vector2 SpotAt(UiFixture ui)
    {
        var painter = new Where();
        ui.ui.Renderer.Render(painter);
        return painter.centres["Spot"];
    }

    private static void Near(Vector2 expected, Vector2 actual, string what = "") =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Moving 5 of the 10 units forward scales by 10 / (10 - 5) = 2, so 100 becomes 200. A tilt of
    /// 45 degrees shifts the picture up by 200 * tan 45 = 200 and leaves x at 100: a turn moves the
    /// flat picture without stretching it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector2> Poses => new()
    {
        // Name, camera move from rest, camera turn from rest, where the spot laid out at (100, 0) is drawn.
        { "at rest", Vector3.Zero, Vector3.Zero, new Vector2(100f, 0f) },
        { "halfway to the layer: twice as large", new Vector3(0f, 0f, Depth / 2f), Vector3.Zero, new Vector2(200f, 0f) },
        { "a step right: the picture goes left", new Vector3(1f, 0f, 0f), Vector3.Zero, new Vector2(100f - Focal / Depth, 0f) },
        { "a step up: the picture goes down", new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector2(100f, -Focal / Depth) },
        { "tipped down 45 degrees: the picture goes up", Vector3.Zero, new Vector3(45f, 0f, 0f), new Vector2(100f, Focal) },
        { "rolled 90 degrees: the picture turns the other way", Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector2(0f, -100f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheLayerIsDrawnAsTheCameraSeesIt(string pose, Vector3 move, Vector3 turn, Vector2 expected)
    {
        var (ui, camera, _) = World();
        camera.LocalPosition += move;
        camera.LocalEulerAngles += turn;

        Near(expected, SpotAt(ui), pose);
    }

    [Fact]
    public void PressesFindWhatIsDrawnWhereTheCameraShowsIt()
    {
        var (ui, camera, _) = World();
        camera.LocalPosition += new Vector3(0f, 0f, Depth / 2f);

        // At double size the 40 wide button covers 160 to 240, so a press at 200 hits it and one
        // at its laid out centre, 100, misses.
        Assert.Equal("Knob", ui.ui.ButtonAt(new Vector2(200f, 0f))?.Name);
        Assert.Null(ui.ui.ButtonAt(new Vector2(100f, 0f)));
    }

    [Fact]
    public void WithoutACameraTheLayerStaysAsLaidOut()
    {
        var (ui, camera, _) = World(withCamera: false);
        // The camera exists and moves, but the layer holds no reference to it, so the spot has to
        // stay at 100.
        camera.LocalPosition += new Vector3(3f, 3f, 3f);

        Near(new Vector2(100f, 0f), SpotAt(ui));
    }

    [Fact]
    public void ACameraAtOrPastTheLayerGivesAFiniteView()
    {
        var (ui, camera, layer) = World();
        // Puts the camera 10 units beyond the layer, where the plain ratio 10 / (10 - 20) would be
        // negative and mirror the picture. The matrix must stay finite with a positive scale, and
        // rendering must go through.
        camera.LocalPosition += new Vector3(0f, 0f, Depth * 2f);

        var m = layer.ViewMatrix();
        ui.ui.Renderer.Render(new Where());

        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M31) && float.IsFinite(m.M32) && m.M11 > 0f);
    }
}
