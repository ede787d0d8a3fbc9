namespace Quietbrook.Platform.Engine;

/// <summary>
/// A component that runs every frame. The runtime calls <see cref="Update"/> only on components
/// that say so with this interface, read once as each wakes; no reflection at start, so a trimmed
/// build keeps exactly what it calls.
/// </summary>
public interface IUpdatable
{
    /// <summary>Called every frame while the component is enabled and active, after its Start.</summary>
    void Update();
}
