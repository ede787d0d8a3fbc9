namespace Quietbrook.Desktop.Window;

/// <summary>A rectangle on the desktop in screen units, y down: a monitor, or where a window sits.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>Width and height of the part shared with another area (0 when apart).</summary>
    public (int w, int h) Overlap(ScreenArea o) =>
        (Math.Max(0, Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X)),
         Math.Max(0, Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y)));
}
