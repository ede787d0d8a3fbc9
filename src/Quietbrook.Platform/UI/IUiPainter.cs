using System.Numerics;

namespace Quietbrook.Platform.UI;

/// <summary>
/// What the UI walk asks a backend to draw, in tree order (later on top). Coordinates are canvas
/// units; the matrix carries a graphic's local space (its rectangle) to the canvas.
/// </summary>
public interface IUiPainter
{
    /// <summary>From now on, draw only inside this canvas rectangle (already intersected with every clip above).</summary>
    void SetClip(in CanvasRect clip);

    /// <summary>Draws an image with its final tint (canvas-group and drawn opacity multiplied into the alpha).</summary>
    void DrawImage(Image image, in Matrix3x2 toCanvas, Color tint);

    /// <summary>Draws a text's laid-out lines with its final tint.</summary>
    void DrawText(Text text, in Matrix3x2 toCanvas, Color tint);

    /// <summary>
    /// Meets a cached layer: returns true when the painter drew the picture it keeps for that look
    /// (the walk then skips the subtree); false when the walk must draw the subtree, which the painter
    /// may record, and then call <see cref="EndLayer"/>. A painter that keeps no pictures returns false.
    /// </summary>
    bool DrawLayer(CachedLayer layer, int lookSignature) => false;

    /// <summary>The subtree of a layer <see cref="DrawLayer"/> did not draw has been drawn.</summary>
    void EndLayer(CachedLayer layer)
    {
    }
}
