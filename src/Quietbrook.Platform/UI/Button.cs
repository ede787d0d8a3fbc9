using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// A pressable rectangle. The topmost visible, active button under the pointer gets the press:
/// <see cref="onPointerDown"/> runs when the pointer goes down on it, <see cref="onClick"/> when the
/// pointer is released over the same button. Components that want their own click timing (a press
/// animation) listen to <see cref="onPointerDown"/> only.
/// </summary>
public sealed class Button : Component
{
    /// <summary>When off the button ignores presses, though it still stops the pointer.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The pointer-down trigger list.</summary>
    public UiEvent onPointerDown { get; } = new();

    /// <summary>Pointer went down and came up on this button.</summary>
    public UiEvent onClick { get; } = new();

    /// <summary>The button's rectangle, which is where it can be pressed.</summary>
    public RectTransform rectTransform => sceneObject.rectTransform;
}
