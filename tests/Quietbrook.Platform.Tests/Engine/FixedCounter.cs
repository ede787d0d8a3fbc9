using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

/// <summary>Reports each fixed step it gets.</summary>
public sealed class FixedCounter : Component, IFixedUpdatable
{
    public Action? onStep { get; set; }

    public void FixedUpdate() => onStep?.Invoke();
}
