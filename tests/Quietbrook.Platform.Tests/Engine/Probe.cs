using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

/// <summary>A component that writes every call it gets to the runtime's journal as "object.Call".</summary>
public sealed class Probe : Component, IFixedUpdatable, IUpdatable
{
    private Journal Journal => Runtime.GetSingleton<Journal>()
        ?? throw new InvalidOperationException("The test world has no journal.");

    /// <summary>Also writes fixed steps, which most tests leave out to keep their journals short.</summary>
    public bool logFixed { get; set; }

    /// <summary>Extra work done in Update, after it is written down.</summary>
    public Action? onUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Name}.Awake");

    protected override void OnEnable() => Journal.Add($"{Name}.OnEnable");

    protected override void Start() => Journal.Add($"{Name}.Start");

    public void FixedUpdate()
    {
        if (logFixed)
        {
            Journal.Add($"{Name}.FixedUpdate");
        }
    }

    public void Update()
    {
        Journal.Add($"{Name}.Update");
        onUpdate?.Invoke();
    }

    protected override void OnDisable() => Journal.Add($"{Name}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
}
