using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>The topmost thing under a canvas point that can take the pointer, and whether its canvas groups let it be pressed.</summary>
public readonly record struct RaycastHit(SceneObject SceneObject, bool Interactable);
