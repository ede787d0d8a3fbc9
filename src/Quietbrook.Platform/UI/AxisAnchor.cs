namespace Quietbrook.Platform.UI;

/// <summary>What a rectangle keeps to along one axis of its parent.</summary>
public enum AxisAnchor
{
    /// <summary>Nothing: the axis is left as it stands (a layout or the code places it).</summary>
    None,

    /// <summary>Keeps its distance to the parent's low edge (left, or bottom: a banner, the reply buttons).</summary>
    Min,

    /// <summary>Keeps its offset from the parent's centre (a window's panel).</summary>
    Center,

    /// <summary>Keeps its distance to the parent's high edge (right, or top: a top bar).</summary>
    Max,

    /// <summary>Keeps its distance to both edges: it grows and shrinks with the parent (a backdrop, a scene root).</summary>
    Stretch,
}
