namespace Quietbrook.Platform.UI;

/// <summary>Room kept free inside a layout's rectangle, in canvas units.</summary>
public readonly record struct Padding(float left, float right, float top, float bottom)
{
    /// <summary>The same room on every side.</summary>
    public static Padding All(float v) => new(v, v, v, v);

    public float horizontal => left + right;
    public float vertical => top + bottom;
}
