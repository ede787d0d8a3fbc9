namespace Quietbrook.Platform.UI;

/// <summary>Where a vertical layout puts its children across; <see cref="Keep"/> leaves their x alone.</summary>
public enum HorizontalAlignment
{
    Keep,
    Left,
    Center,
    Right,
}
