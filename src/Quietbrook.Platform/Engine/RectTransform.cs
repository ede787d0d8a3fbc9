using System.Numerics;

namespace Quietbrook.Platform.Engine;

/// <summary>A transform with a rectangle: a size in canvas units and a pivot (0..1 on each axis) placed at the local position.</summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner)
    {
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The point of the rectangle placed at the local position: (0, 0) bottom left, (0.5, 0.5) centre, (1, 1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle in local space: left, bottom, width, height (y up).</summary>
    public (float x, float y, float w, float h) LocalRect =>
        (-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);

    /// <summary>The rectangle's bottom and top edges in canvas units, as it is drawn now.</summary>
    public (float bottom, float top) CanvasSpanY()
    {
        var (x, y, w, h) = LocalRect;
        var m = LocalToCanvas();
        var a = Vector2.Transform(new Vector2(x, y), m).Y;
        var b = Vector2.Transform(new Vector2(x + w, y + h), m).Y;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }
}
