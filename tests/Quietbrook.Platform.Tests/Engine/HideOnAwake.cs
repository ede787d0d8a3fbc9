using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

/// <summary>Hides its object as soon as it wakes, the way a window waits hidden until it is shown.</summary>
public sealed class HideOnAwake : Component
{
    protected override void Awake() => SceneObject.SetActive(false);
}
