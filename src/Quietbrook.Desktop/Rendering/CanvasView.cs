using System.Numerics;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// Where the logical canvas sits in the window: scaled to fit, centred, with bars on the long side
/// (letterboxing). In a window wider than the portrait shape the canvas is shown no smaller than in
/// a 540 × 960 window and made shorter instead (down to <see cref="CanvasSize.MinHeight"/>), so the
/// column fills the window's height and its text stays as large; the canvas then widens with the
/// window (up to <see cref="CanvasSize.MaxWidth"/>), so the scene can use the room beside its column.
/// A window as tall as wide, or taller, keeps the portrait width. Screen units are the window's (y down); the framebuffer may have more pixels per
/// unit on a high-DPI screen (<see cref="DpiScale"/>).
/// </summary>
public sealed class CanvasView
{
    /// <summary>Screen units per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Framebuffer pixels per screen unit.</summary>
    public float DpiScale { get; private set; } = 1f;

    /// <summary>Framebuffer pixels per canvas unit: the size texts are rasterised at.</summary>
    public float PixelScale => Scale * DpiScale;

    /// <summary>Screen position of the canvas centre.</summary>
    public Vector2 Centre { get; private set; }

    /// <summary>How high the canvas is in units, for the window's shape: what the UI lays out for.</summary>
    public float CanvasHeight { get; private set; } = CanvasSize.Height;

    /// <summary>How wide the canvas is in units, for the window's shape: the portrait width, or more in a landscape window.</summary>
    public float CanvasWidth { get; private set; } = CanvasSize.Width;

    /// <summary>The least scale a window as high as a 540 × 960 one, or higher, shows the canvas at.</summary>
    public const float LeastWideScale = 0.75f;

    /// <summary>Window size in screen units.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Fits the canvas into a window of this size.</summary>
    public void Fit(float screenWidth, float screenHeight, float dpi = 1f)
    {
        ScreenSize = new Vector2(screenWidth, screenHeight);
        DpiScale = dpi > 0f ? dpi : 1f;
        // As large as the width allows, up to filling the height with the whole portrait canvas; in a
        // wide window never smaller than a 540 × 960 window shows it, for as long as the shortest
        // canvas still fills the height.
        var fill = MathF.Max(screenHeight / CanvasSize.Height, LeastWideScale);
        Scale = MathF.Max(1e-3f, MathF.Min(screenWidth / CanvasSize.Width, MathF.Min(fill, screenHeight / CanvasSize.MinHeight)));
        CanvasHeight = Math.Clamp(screenHeight / Scale, CanvasSize.MinHeight, CanvasSize.Height);
        // Only a landscape window widens it: a portrait one keeps its bars and the column as it always was.
        CanvasWidth = screenWidth > screenHeight ? Math.Clamp(screenWidth / Scale, CanvasSize.Width, CanvasSize.MaxWidth) : CanvasSize.Width;
        Centre = new Vector2(screenWidth / 2f, screenHeight / 2f);
    }

    /// <summary>Canvas point to screen point.</summary>
    public Vector2 ToScreen(Vector2 canvas) => new(Centre.X + canvas.X * Scale, Centre.Y - canvas.Y * Scale);

    /// <summary>Screen point (the mouse) to canvas point.</summary>
    public Vector2 ToCanvas(Vector2 screen) => new((screen.X - Centre.X) / Scale, (Centre.Y - screen.Y) / Scale);

    /// <summary>A canvas rectangle as a screen rectangle: left, top, width, height.</summary>
    public (float x, float y, float w, float h) ToScreen(in CanvasRect r)
    {
        var tl = ToScreen(new Vector2(r.XMin, r.YMax));
        return (tl.X, tl.Y, r.Width * Scale, r.Height * Scale);
    }
}
