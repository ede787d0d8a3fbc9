namespace Quietbrook.Platform.UI;

/// <summary>The logical portrait canvas every scene draws on: origin at its centre, y up.</summary>
public static class CanvasSize
{
    /// <summary>Canvas width in units.</summary>
    public const float Width = 720f;

    /// <summary>Canvas height in units: the portrait height every scene is built for.</summary>
    public const float Height = 1280f;

    /// <summary>
    /// The shortest the canvas gets: a landscape window shows the portrait column no smaller than
    /// a 540 × 960 window does, so a window of 640 units' height shows 853⅓ of the canvas's.
    /// </summary>
    public const float MinHeight = 2560f / 3f;

    /// <summary>
    /// The widest the canvas gets: in a window wider than tall the canvas widens past the portrait
    /// width, so a scene can set things beside its column; past this the window shows bars again.
    /// </summary>
    public const float MaxWidth = 1960f;

    /// <summary>The whole portrait canvas as a rectangle.</summary>
    public static CanvasRect Rect => RectOf(Height);

    /// <summary>The canvas as a rectangle when it is this high.</summary>
    public static CanvasRect RectOf(float height) => RectOf(Width, height);

    /// <summary>The canvas as a rectangle when it is this wide and this high.</summary>
    public static CanvasRect RectOf(float width, float height) => new(-width / 2f, -height / 2f, width / 2f, height / 2f);
}
