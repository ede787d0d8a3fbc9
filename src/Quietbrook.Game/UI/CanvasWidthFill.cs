using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// Keeps a layer as wide as the canvas (a window's dim over the whole game), so a wide window's
/// cards beside the conversation are dimmed with the rest. Its centre stays where it was made.
/// </summary>
public sealed class CanvasWidthFill : Component, IUpdatable
{
    protected override void Start() => Update();

    public void Update()
    {
        var width = UiSystem.Of(Runtime).CanvasWidth;
        var rect = SceneObject.RectTransform;
        if (rect.SizeDelta.X != width)
        {
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }
    }
}
