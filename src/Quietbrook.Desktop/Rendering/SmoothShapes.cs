using Raylib_cs;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// Rounded rectangles with edges smoothed by the geometry itself: the fill stops half a pixel inside
/// the true edge and a one-pixel rim fades from the colour to nothing half a pixel outside it. This
/// gives the soft edge a multisampled window would, without paying for multisampling over the whole
/// window, and it works as well in an off-screen picture. Corners get as many segments as keep the
/// curve within a tenth of a pixel.
/// </summary>
internal static class SmoothShapes
{
    private const int MostSegmentsPerCorner = 48;
    private const float MostError = 0.1f;

    /// <summary>
    /// Fills a rectangle of size (w, h) centred at (cx, cy), turned by <paramref name="angle"/>
    /// degrees, with corners of radius <paramref name="radius"/>; all in screen units, of which
    /// <paramref name="pixel"/> make one framebuffer pixel.
    /// </summary>
    public static void Fill(float cx, float cy, float w, float h, float radius, float angle, Color color, float pixel)
    {
        var hw = w / 2f;
        var hh = h / 2f;
        var feather = pixel / 2f;
        // Even a square corner is drawn round at the rim's scale, so the rim has a curve to follow.
        var r = Math.Clamp(radius, feather, MathF.Max(feather, MathF.Min(hw, hh)));
        var n = Segments(r / pixel);
        var inner = r - feather;
        var outer = r + feather;
        var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
        var edge = color with { A = 0 };
        var points = 4 * (n + 1);
        Rlgl.CheckRenderBatchLimit(points * 9);
        Rlgl.Begin(DrawMode.Triangles);
        var (pix, piy) = Contour(points - 1, n, hw, hh, r, inner);
        var (pox, poy) = Contour(points - 1, n, hw, hh, r, outer);
        for (var k = 0; k < points; k++)
        {
            var (ix, iy) = Contour(k, n, hw, hh, r, inner);
            var (ox, oy) = Contour(k, n, hw, hh, r, outer);
            // The fill: a fan from the centre.
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(cx, cy, 0f, 0f, sin, cos);
            Vertex(cx, cy, ix, iy, sin, cos);
            Vertex(cx, cy, pix, piy, sin, cos);
            // The rim: two triangles from the inner contour out to the clear outer one.
            Vertex(cx, cy, pix, piy, sin, cos);
            Vertex(cx, cy, ix, iy, sin, cos);
            Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
            Vertex(cx, cy, ox, oy, sin, cos);
            Vertex(cx, cy, pox, poy, sin, cos);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(cx, cy, pix, piy, sin, cos);
            Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
            Vertex(cx, cy, ox, oy, sin, cos);
            (pix, piy, pox, poy) = (ix, iy, ox, oy);
        }
        Rlgl.End();
    }

    /// <summary>Segments per corner for a corner radius in pixels.</summary>
    internal static int Segments(float radiusPixels)
    {
        if (radiusPixels <= MostError * 2f)
        {
            return 1;
        }
        var step = 2f * MathF.Acos(1f - MostError / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 1, MostSegmentsPerCorner);
    }

    /// <summary>
    /// Point k of the contour at distance <paramref name="d"/> from the corner centres, which stand r
    /// in from each side; the corners go round from the top right, n + 1 points each.
    /// </summary>
    private static (float x, float y) Contour(int k, int n, float hw, float hh, float r, float d)
    {
        var corner = k / (n + 1);
        var (s, c) = Circle(n)[k];
        // Corner centres: top right, top left, bottom left, bottom right (y down on screen).
        var (sx, sy) = corner switch
        {
            0 => (1f, -1f),
            1 => (-1f, -1f),
            2 => (-1f, 1f),
            _ => (1f, 1f),
        };
        return (sx * (hw - r) + c * d, sy * (hh - r) - s * d);
    }

    private static readonly (float sin, float cos)[]?[] Circles = new (float, float)[]?[MostSegmentsPerCorner + 1];

    /// <summary>Sines and cosines of the contour's points for n segments a corner, worked out once.</summary>
    private static (float sin, float cos)[] Circle(int n)
    {
        var table = Circles[n];
        if (table != null)
        {
            return table;
        }
        table = new (float, float)[4 * (n + 1)];
        for (var k = 0; k < table.Length; k++)
        {
            var a = (k / (n + 1) + k % (n + 1) / (float)n) * MathF.PI / 2f;
            table[k] = MathF.SinCos(a);
        }
        Circles[n] = table;
        return table;
    }

    private static void Vertex(float cx, float cy, float x, float y, float sin, float cos) =>
        Rlgl.Vertex2f(cx + x * cos - y * sin, cy + x * sin + y * cos);
}
