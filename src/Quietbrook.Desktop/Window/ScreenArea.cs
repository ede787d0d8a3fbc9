namespace Quietbrook.Desktop.Window;

/// <summary>A rectangle on the desktop in screen units, y down: a monitor, or where a window sits.</summary>
public readonly record struct ScreenArea(int x, int y, int width, int height)
{
    /// <summary>Width and height of the part shared with another area (0 when apart).</summary>
    public (int w, int h) Overlap(ScreenArea o) =>
        (Math.Max(0, Math.Min(x + width, o.x + o.width) - Math.Max(x, o.x)),
         Math.Max(0, Math.Min(y + height, o.y + o.height) - Math.Max(y, o.y)));
}
