namespace Quietbrook.Platform.Engine;

/// <summary>
/// The component runtime: clock, scenes, components, routines, tweens and the main-thread dispatcher.
/// A host owns it and calls <see cref="Frame"/> once per frame. Randomness, storage and the services
/// are handed in, so a test can fix them.
/// </summary>
public sealed class Runtime
{
    private readonly List<Component> _live = new();
    private int _structureVersion;
    // Only the components whose type has an Update (or FixedUpdate) of its own, in waking order:
    // a frame then costs what those do, not what every live component would.
    private readonly List<Component> _updating = new();
    private readonly List<Component> _fixedUpdating = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<string, Template> _templates = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<Type, object> _singletons = new();
    private bool _needsCompact;
    private bool _frameRequested;
    private double _wakeAt = double.PositiveInfinity;
    private readonly List<Func<double>> _wakeSources = new();
    private static readonly AsyncLocal<Runtime?> CurrentRuntime = new();

    public Runtime(IRandomSource? random = null)
    {
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Dispatcher = new MainThreadDispatcher(this);
        Random = random ?? new SystemRandomSource();
        CurrentRuntime.Value = this;
    }

    /// <summary>
    /// The runtime of the calling flow: the one made last on it, or the one running a frame.
    /// Process-wide singletons of the game live per runtime, so tests that each make one stay apart.
    /// </summary>
    public static Runtime? Current => CurrentRuntime.Value;

    /// <summary>Makes this runtime the current one of the calling flow.</summary>
    public void MakeCurrent() => CurrentRuntime.Value = this;

    /// <summary>The singleton slot of a type in this runtime.</summary>
    public T? GetSingleton<T>() where T : class => _singletons.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Sets (or clears, with null) the singleton slot of a type.</summary>
    public void SetSingleton<T>(T? value) where T : class
    {
        if (value is null)
        {
            _singletons.Remove(typeof(T));
        }
        else
        {
            _singletons[typeof(T)] = value;
        }
    }

    /// <summary>The clock.</summary>
    public GameTime Time { get; }

    /// <summary>Scene builders, the loaded scene and the persistent root.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Routines of every component.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>Work posted from other threads.</summary>
    public MainThreadDispatcher Dispatcher { get; }

    // Tweens and delayed calls, made by the tweening library the first time a tween is asked for;
    // until then there is nothing to move.
    internal ITweenStep? tweenStep;

    /// <summary>Uniform random numbers.</summary>
    public IRandomSource Random { get; set; }

    /// <summary>Reads the input devices; runs first in a frame. Set by the host.</summary>
    public Action? InputPhase { get; set; }

    /// <summary>Lays out widgets; runs after tweens. Set by the UI layer.</summary>
    public Action? LayoutPhase { get; set; }

    /// <summary>Draws the frame; runs after layout. Set by the host.</summary>
    public Action? DrawPhase { get; set; }

    /// <summary>When set, a failure inside a component call is thrown instead of logged (tests use this).</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Number of failures logged from component calls.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Registers a host service (preferences, resources, input, audio, ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>A host service, or null when none was registered.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>A host service that must exist.</summary>
    public T Service<T>() where T : class => GetService<T>()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    /// <summary>Registers a template under its name.</summary>
    public void RegisterTemplate(Template template) => _templates[template.Name] = template;

    /// <summary>The template of a name.</summary>
    public Template GetTemplate(string templateName) => _templates.TryGetValue(templateName, out var t)
        ? t
        : throw new KeyNotFoundException($"No template named '{templateName}'.");

    /// <summary>Finds an active object by name in the loaded scene, then the persistent root.</summary>
    public SceneObject? Find(string objectName) => Scenes.Find(objectName);

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o._destroyed || o._destroyPending)
        {
            return;
        }
        o._destroyPending = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c._destroyed)
        {
            return;
        }
        _destroyComponents.Add(c);
    }

    /// <summary>
    /// Runs one frame covering <paramref name="realDelta"/> seconds of real time. The order is fixed:
    /// input, main-thread dispatcher, fixed steps, per-frame calls (pending starts first), routines,
    /// tweens and delayed calls, layout, draw, end-of-frame waits, destruction, then queued scene loads.
    /// </summary>
    public void Frame(float realDelta)
    {
        if (!ReferenceEquals(CurrentRuntime.Value, this))
        {
            CurrentRuntime.Value = this;
        }
        Time.BeginFrame(realDelta);
        _frameRequested = false;
        _wakeAt = double.PositiveInfinity;
        InputPhase?.Invoke();
        Dispatcher.RunPending();
        var steps = 0;
        while (Time.TryFixedStep(ref steps))
        {
            FixedUpdates();
        }
        RunStarts();
        Updates();
        Routines.StepFrame();
        tweenStep?.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        LayoutPhase?.Invoke();
        DrawPhase?.Invoke();
        Routines.StepEndOfFrame();
        ApplyDestruction();
        if (Scenes.HasPending)
        {
            Scenes.ApplyPending();
        }
    }

    /// <summary>
    /// Asks for the next frame: something changes from frame to frame without a tween or a routine
    /// (letters being typed, a wave of dots). Ask in every frame that moves; a host that may wait
    /// between frames runs the next one at once.
    /// </summary>
    public void RequestFrame() => _frameRequested = true;

    /// <summary>Asks for a frame no later than this real time (the unscaled clock): a timer kept outside the tweens and routines.</summary>
    public void WakeAt(double unscaledTime)
    {
        if (unscaledTime < _wakeAt)
        {
            _wakeAt = unscaledTime;
        }
    }

    /// <summary>
    /// Adds a clock kept outside the tweens and routines (an ad network's answers): it tells the real
    /// time of its next due event, or infinity, whenever a host asks when to run the next frame.
    /// </summary>
    public void AddWakeSource(Func<double> nextDue)
    {
        ArgumentNullException.ThrowIfNull(nextDue);
        _wakeSources.Add(nextDue);
    }

    /// <summary>
    /// Seconds of real time until the next frame has anything to do, judged after a frame: 0 when
    /// something moves (a tween, a routine waiting for a frame, posted work, a scene to load, a
    /// component waiting to start, a frame asked for), the time to the earliest delayed call, timed
    /// wait or <see cref="WakeAt"/> otherwise, and infinity when only input can change anything.
    /// </summary>
    public double SecondsToNextFrame()
    {
        var scaledRuns = Time.TimeScale > 0f;
        if (_frameRequested || Dispatcher.Pending > 0 || Scenes.HasPending || tweenStep?.AnyMoving(scaledRuns) == true || StartsWaiting()
            || (scaledRuns && FixedUpdatesWaiting()))
        {
            return 0;
        }
        var due = Math.Min(Math.Min(_wakeAt, tweenStep?.NextDue() ?? double.PositiveInfinity), Routines.NextDue(Time));
        foreach (var source in _wakeSources)
        {
            due = Math.Min(due, source());
        }
        return Math.Max(0, due - Time.UnscaledTimeAsDouble);
    }

    /// <summary>Moves the clocks on by real time in which the host ran no frame (see <see cref="GameTime"/>).</summary>
    public void Skip(double realSeconds) => Time.Skip(realSeconds);

    private bool StartsWaiting()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            if (!_startQueue[i]._destroyed && _startQueue[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private bool FixedUpdatesWaiting()
    {
        for (var i = 0; i < _fixedUpdating.Count; i++)
        {
            if (_fixedUpdating[i]._started && _fixedUpdating[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private void FixedUpdates()
    {
        var n = _fixedUpdating.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _fixedUpdating[i];
            if (c._started && c.IsActiveAndEnabled)
            {
                Call(c, CallKind.FixedUpdate);
            }
        }
    }

    private void RunStarts()
    {
        var n = _startQueue.Count;
        if (n == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c._destroyed)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                // Not active yet: it starts in the first frame it is.
                _startQueue[kept++] = c;
                continue;
            }
            c._started = true;
            c._startQueued = false;
            Call(c, CallKind.Start);
        }
        // Components queued by those starts stay for the next frame.
        var added = _startQueue.Count - n;
        for (var i = 0; i < added; i++)
        {
            _startQueue[kept++] = _startQueue[n + i];
        }
        _startQueue.RemoveRange(kept, _startQueue.Count - kept);
    }

    private void Updates()
    {
        var n = _updating.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _updating[i];
            if (c._started && c.IsActiveAndEnabled)
            {
                Call(c, CallKind.Update);
            }
        }
    }

    internal void Wake(Component c)
    {
        if (c._destroyed)
        {
            return;
        }
        if (!c._awoken)
        {
            c._awoken = true;
            _live.Add(c);
            if (c is IUpdatable)
            {
                _updating.Add(c);
            }
            if (c is IFixedUpdatable)
            {
                _fixedUpdating.Add(c);
            }
            Call(c, CallKind.Awake);
        }
        if (c.IsActiveAndEnabled && !c._enabledCalled)
        {
            c._enabledCalled = true;
            Call(c, CallKind.OnEnable);
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
        }
    }

    internal void Sleep(Component c)
    {
        if (c._enabledCalled)
        {
            c._enabledCalled = false;
            Call(c, CallKind.OnDisable);
        }
    }

    private void ApplyDestruction()
    {
        // Destroy calls made by OnDestroy handlers are honoured in the same pass.
        for (var i = 0; i < _destroyComponents.Count; i++)
        {
            DestroyComponentNow(_destroyComponents[i]);
        }
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
        if (_needsCompact)
        {
            _live.RemoveAll(static c => c._destroyed);
            _updating.RemoveAll(static c => c._destroyed);
            _fixedUpdating.RemoveAll(static c => c._destroyed);
            _needsCompact = false;
        }
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o._destroyed)
        {
            return;
        }
        var parent = o.Transform.Parent;
        DestroyTree(o);
        if (parent != null)
        {
            parent.Children.Remove(o.Transform);
            parent.ChildrenChanged();
        }
        else
        {
            o.Scene?.RemoveRoot(o);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            Sleep(comps[i]);
        }
        Routines.StopAllOn(o);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed)
            {
                continue;
            }
            if (c._awoken)
            {
                Call(c, CallKind.OnDestroy);
            }
            c._destroyed = true;
            tweenStep?.Kill(c, false);
        }
        _needsCompact = true;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }
        tweenStep?.Kill(o.Transform, false);
        tweenStep?.Kill(o, false);
        o._destroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed)
        {
            return;
        }
        Sleep(c);
        Routines.StopAllOf(c);
        if (c._awoken)
        {
            Call(c, CallKind.OnDestroy);
        }
        c._destroyed = true;
        tweenStep?.Kill(c, false);
        c.SceneObject.RemoveComponent(c);
        _needsCompact = true;
    }

    /// <summary>
    /// Counts changes that can call for a new layout anywhere (children coming, going, moving or
    /// switching; a layout asking for one), so a frame with none can skip looking at every layout.
    /// </summary>
    internal int structureVersion => _structureVersion;

    /// <summary>Notes a change that may call for a new layout.</summary>
    internal void StructureChanged() => _structureVersion++;

    private void Call(Component c, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Awake: c.InvokeAwake(); break;
                case CallKind.OnEnable: c.InvokeOnEnable(); break;
                case CallKind.Start: c.InvokeStart(); break;
                case CallKind.FixedUpdate: ((IFixedUpdatable)c).FixedUpdate(); break;
                case CallKind.Update: ((IUpdatable)c).Update(); break;
                case CallKind.OnDisable: c.InvokeOnDisable(); break;
                case CallKind.OnDestroy: c.InvokeOnDestroy(); break;
            }
        }
        catch (Exception e) when (!RethrowErrors)
        {
            ErrorCount++;
            Log.Error($"{kind} of {c} failed: {e}");
        }
    }

    private enum CallKind
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        OnDisable,
        OnDestroy,
    }
}
