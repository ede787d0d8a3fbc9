namespace Quietbrook.Platform.Engine;

/// <summary>A component that runs every fixed step; the runtime calls only the components that say so with this interface.</summary>
public interface IFixedUpdatable
{
    /// <summary>Called every fixed step while the component is enabled and active, after its Start.</summary>
    void FixedUpdate();
}
