using System.Collections;

namespace Quietbrook.Platform.Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls, in this order over a component's life:
/// <list type="number">
/// <item><see cref="Awake"/> once, when it is first on an active object (at once when added to one);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, just before its first frame;</item>
/// <item><see cref="IFixedUpdatable.FixedUpdate"/> every fixed step and <see cref="IUpdatable.Update"/> every frame while
/// enabled and active, for a component that declares them through those interfaces;</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled and active, including before destruction;</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame it was destroyed in (only if it had awoken).</item>
/// </list>
/// A destroyed component compares equal to null.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _destroyed;
    internal bool _registered;
    internal bool _startQueued;
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime that runs this component.</summary>
    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>True when the component receives calls: enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _owner != null && _owner.ActiveInHierarchy;

    /// <summary>The component's own switch; turning it off disables it without touching its object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_owner != null && _owner.ActiveInHierarchy && _awoken)
            {
                if (value)
                {
                    Runtime.Wake(this);
                }
                else
                {
                    Runtime.Sleep(this);
                }
            }
        }
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Called once when the component first lives on an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Called when the component becomes enabled and active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once before the first frame update in which the component is active.</summary>
    protected virtual void Start() { }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Starts a routine owned by this component: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(routine, this);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            Runtime.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAllOf(this);

    public override string ToString() => $"{GetType().Name} on {_owner?.Name}";

    public static bool operator ==(Component? a, Component? b)
    {
        var aGone = a is null || a._destroyed;
        var bGone = b is null || b._destroyed;
        if (aGone || bGone)
        {
            return aGone && bGone;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);

    public override bool Equals(object? obj) => obj is Component o ? this == o : obj is null && _destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
