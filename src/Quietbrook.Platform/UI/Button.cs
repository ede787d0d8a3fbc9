using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// A pressable rectangle. The topmost visible, active button under the pointer gets the press:
/// <see cref="OnPointerDown"/> runs when the pointer goes down on it, <see cref="OnClick"/> when the
/// pointer is released over the same button. Components that want their own click timing (a press
/// animation) listen to <see cref="OnPointerDown"/> only.
/// </summary>
public sealed class Button : Component
{
    /// <summary>When off the button ignores presses, though it still stops the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The pointer-down trigger list.</summary>
    public UiEvent OnPointerDown { get; } = new();

    /// <summary>Pointer went down and came up on this button.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>The button's rectangle, which is where it can be pressed.</summary>
    public RectTransform RectTransform => SceneObject.RectTransform;
}
