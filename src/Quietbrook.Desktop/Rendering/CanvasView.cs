using System.Numerics;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// Where the logical canvas sits in the window: scaled to fit, centred, with bars on the long side
/// (letterboxing). Screen units are the window's (y down); the framebuffer may have more pixels per
/// unit on a high-DPI screen (<see cref="dpiScale"/>).
/// </summary>
public sealed class CanvasView
{
    /// <summary>Screen units per canvas unit.</summary>
    public float scale { get; private set; } = 1f;

    /// <summary>Framebuffer pixels per screen unit.</summary>
    public float dpiScale { get; private set; } = 1f;

    /// <summary>Framebuffer pixels per canvas unit: the size texts are rasterised at.</summary>
    public float pixelScale => scale * dpiScale;

    /// <summary>Screen position of the canvas centre.</summary>
    public Vector2 centre { get; private set; }

    /// <summary>Window size in screen units.</summary>
    public Vector2 screenSize { get; private set; }

    /// <summary>Fits the canvas into a window of this size.</summary>
    public void Fit(float screenWidth, float screenHeight, float dpi = 1f)
    {
        screenSize = new Vector2(screenWidth, screenHeight);
        dpiScale = dpi > 0f ? dpi : 1f;
        scale = MathF.Max(1e-3f, MathF.Min(screenWidth / CanvasSize.Width, screenHeight / CanvasSize.Height));
        centre = new Vector2(screenWidth / 2f, screenHeight / 2f);
    }

    /// <summary>Canvas point to screen point.</summary>
    public Vector2 ToScreen(Vector2 canvas) => new(centre.X + canvas.X * scale, centre.Y - canvas.Y * scale);

    /// <summary>Screen point (the mouse) to canvas point.</summary>
    public Vector2 ToCanvas(Vector2 screen) => new((screen.X - centre.X) / scale, (centre.Y - screen.Y) / scale);

    /// <summary>A canvas rectangle as a screen rectangle: left, top, width, height.</summary>
    public (float x, float y, float w, float h) ToScreen(in CanvasRect r)
    {
        var tl = ToScreen(new Vector2(r.xMin, r.yMax));
        return (tl.X, tl.Y, r.width * scale, r.height * scale);
    }
}
