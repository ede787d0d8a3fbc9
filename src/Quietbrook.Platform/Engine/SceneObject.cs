namespace Quietbrook.Platform.Engine;

/// <summary>
/// A named object in a scene: an active flag, a transform, and components.
/// A destroyed object compares equal to null, so a stale reference reads as gone.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool _destroyed;
    internal bool _destroyPending;

    /// <summary>Makes a root object of a scene.</summary>
    public SceneObject(string name, Scene scene, bool rect = false)
    {
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        Scene = scene;
        scene.AddRoot(this);
        _activeInHierarchy = scene.IsLoaded || scene.isBuilding;
    }

    /// <summary>Makes an object as the last child of a parent.</summary>
    public SceneObject(string name, Transform parent, bool rect = true)
    {
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        Scene = parent.SceneObject.Scene;
        Transform.SetParentRaw(parent);
        _activeInHierarchy = parent.SceneObject.ActiveInHierarchy;
    }

    /// <summary>The object's name, used by find-by-name.</summary>
    public string Name { get; set; }

    /// <summary>Its transform (a <see cref="Engine.RectTransform"/> for UI objects).</summary>
    public Transform Transform { get; }

    /// <summary>The transform as a rectangle; throws when the object was made without one.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has no rectangle.");

    /// <summary>The scene the object lives in.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The runtime that runs the object.</summary>
    public Runtime Runtime => Scene!.Runtime;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once destruction has taken effect.</summary>
    public bool Destroyed => _destroyed;

    internal List<Component> Components => _components;

    /// <summary>Sets the object's own active flag; enabling and disabling calls follow for the subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }
        var was = _activeInHierarchy;
        _activeSelf = value;
        Transform.Parent?.ChildrenChanged();
        RefreshActive(was);
    }

    /// <summary>Adds a component; on an active object it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component, handing it to <paramref name="beforeWake"/> before its creation call runs.</summary>
    public T AddComponent<T>(Action<T>? beforeWake) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        beforeWake?.Invoke(c);
        _components.Add(c);
        if (_activeInHierarchy)
        {
            Runtime.Wake(c);
        }
        return c;
    }

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of a type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds every component of a type on this object and its descendants to a list, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                results.Add(t);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    internal void RefreshActive(bool was)
    {
        var parent = Transform.Parent;
        var now = _activeSelf && !_destroyed && (parent != null
            ? parent.SceneObject._activeInHierarchy
            : Scene != null && (Scene.IsLoaded || Scene.isBuilding));
        if (now == was)
        {
            return;
        }
        _activeInHierarchy = now;
        if (Scene == null)
        {
            return;
        }
        var rt = Scene.Runtime;
        // By index: a component's call may add components to its own object. A call may also flip the
        // object back (a window hiding itself in Awake); that call has already settled the subtree.
        if (now)
        {
            for (var i = 0; i < _components.Count; i++)
            {
                rt.Wake(_components[i]);
                if (!_activeInHierarchy)
                {
                    return;
                }
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                rt.Sleep(_components[i]);
                if (_activeInHierarchy)
                {
                    return;
                }
            }
            rt.Routines.StopAllOn(this);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child._activeSelf)
            {
                child.RefreshActive(!now);
            }
        }
    }

    internal void MoveToScene(Scene target)
    {
        Scene = target;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.MoveToScene(target);
        }
    }

    internal void SetSceneRaw(Scene target)
    {
        Scene = target;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => _destroyed ? $"{Name} (destroyed)" : Name;

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aGone = a is null || a._destroyed;
        var bGone = b is null || b._destroyed;
        if (aGone || bGone)
        {
            return aGone && bGone;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && _destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
