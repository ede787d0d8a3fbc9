using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>A runtime with the UI installed and one loaded scene whose root "Canvas" covers the canvas.</summary>
internal sealed class UiFixture
{
    public UiFixture(Action<Transform>? build = null)
    {
        runtime = new Runtime { RethrowErrors = true };
        ui = UiSystem.Install(runtime);
        host = new HeadlessHost(runtime);
        runtime.Scenes.Register("Test", s =>
        {
            var canvas = new SceneObject("Canvas", s, rect: true);
            canvas.RectTransform.SizeDelta = new Vector2(CanvasSize.Width, CanvasSize.Height);
            this.canvas = canvas.Transform;
            build?.Invoke(canvas.Transform);
        });
        runtime.Scenes.LoadSceneAsync("Test");
        host.Step();
    }

    public Runtime runtime { get; }
    public UiSystem ui { get; }
    public HeadlessHost host { get; }
    public Transform canvas { get; private set; } = null!;

    /// <summary>A child with a rectangle of a size at a local position.</summary>
    public static SceneObject Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        return o;
    }

    /// <summary>A button box that counts its pointer-downs and clicks.</summary>
    public static PressCounter ButtonBox(string name, Transform parent, float x, float y, float w = 100f, float h = 100f)
    {
        var o = Box(name, parent, x, y, w, h);
        var b = o.AddComponent<Button>();
        var counter = new PressCounter(b);
        b.OnPointerDown.AddListener(() => counter.downs++);
        b.OnClick.AddListener(() => counter.clicks++);
        return counter;
    }

    /// <summary>Presses and releases at a point over the next two frames.</summary>
    public void Tap(Vector2 at)
    {
        ui.Input.SimulateTap(at);
        host.Run(2);
    }
}

internal sealed class PressCounter(Button button)
{
    public Button button { get; } = button;
    public int downs;
    public int clicks;
}
