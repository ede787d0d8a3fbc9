using System.Numerics;

namespace Quietbrook.Platform.UI;

/// <summary>An axis-aligned rectangle on the canvas by its edges (y up).</summary>
public readonly record struct CanvasRect(float xMin, float yMin, float xMax, float yMax)
{
    public float width => xMax - xMin;
    public float height => yMax - yMin;

    /// <summary>True when it covers no area.</summary>
    public bool isEmpty => xMax <= xMin || yMax <= yMin;

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public CanvasRect Intersect(in CanvasRect o) =>
        new(MathF.Max(xMin, o.xMin), MathF.Max(yMin, o.yMin), MathF.Min(xMax, o.xMax), MathF.Min(yMax, o.yMax));

    /// <summary>True when the two share some area.</summary>
    public bool Overlaps(in CanvasRect o) => xMin < o.xMax && o.xMin < xMax && yMin < o.yMax && o.yMin < yMax;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;

    /// <summary>The bounding box of a local rectangle (left, bottom, width, height) carried by a matrix.</summary>
    public static CanvasRect Bounds(in Matrix3x2 m, float x, float y, float w, float h)
    {
        var a = Vector2.Transform(new Vector2(x, y), m);
        var b = Vector2.Transform(new Vector2(x + w, y), m);
        var c = Vector2.Transform(new Vector2(x, y + h), m);
        var d = Vector2.Transform(new Vector2(x + w, y + h), m);
        return new CanvasRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
