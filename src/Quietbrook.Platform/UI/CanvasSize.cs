namespace Quietbrook.Platform.UI;

/// <summary>The logical portrait canvas every scene draws on: origin at its centre, y up.</summary>
public static class CanvasSize
{
    /// <summary>Canvas width in units.</summary>
    public const float Width = 720f;

    /// <summary>Canvas height in units.</summary>
    public const float Height = 1280f;

    /// <summary>The whole canvas as a rectangle.</summary>
    public static CanvasRect Rect => new(-Width / 2f, -Height / 2f, Width / 2f, Height / 2f);
}
