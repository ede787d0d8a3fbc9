using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

/// <summary>Reports each fixed step it gets.</summary>
public sealed class FixedCounter : Component
{
    public Action? onStep { get; set; }

    protected override void FixedUpdate() => onStep?.Invoke();
}
