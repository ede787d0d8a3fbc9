using System.Numerics;

namespace Quietbrook.Platform.UI;

/// <summary>An axis-aligned rectangle on the canvas by its edges (y up).</summary>
public readonly record struct CanvasRect(float XMin, float YMin, float XMax, float YMax)
{
    public float Width => XMax - XMin;
    public float Height => YMax - YMin;

    /// <summary>True when it covers no area.</summary>
    public bool IsEmpty => XMax <= XMin || YMax <= YMin;

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public CanvasRect Intersect(in CanvasRect o) =>
        new(MathF.Max(XMin, o.XMin), MathF.Max(YMin, o.YMin), MathF.Min(XMax, o.XMax), MathF.Min(YMax, o.YMax));

    /// <summary>True when the two share some area.</summary>
    public bool Overlaps(in CanvasRect o) => XMin < o.XMax && o.XMin < XMax && YMin < o.YMax && o.YMin < YMax;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;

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
