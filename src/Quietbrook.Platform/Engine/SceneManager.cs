namespace Quietbrook.Platform.Engine;

/// <summary>Scene builders by name, the loaded scene, the persistent root, and asynchronous loads.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<SceneLoad> _pending = new();

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        persistent = new Scene("Persistent", runtime) { isLoaded = true };
    }

    /// <summary>The scene whose objects survive every load.</summary>
    public Scene persistent { get; }

    /// <summary>The currently loaded scene, if any.</summary>
    public Scene? active { get; private set; }

    /// <summary>Registers the code that builds a scene.</summary>
    public void Register(string sceneName, Action<Scene> builder) => _builders[sceneName] = builder;

    /// <summary>True when a builder exists for the name.</summary>
    public bool Has(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public SceneLoad LoadSceneAsync(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
        {
            throw new ArgumentException($"No scene named '{sceneName}' is registered.", nameof(sceneName));
        }
        var op = new SceneLoad(sceneName);
        _pending.Add(op);
        return op;
    }

    /// <summary>Moves a root object to the persistent root so it survives loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        if (o.transform.parent != null)
        {
            o.transform.SetParent(null);
        }
        if (o.scene == persistent)
        {
            return;
        }
        o.scene?.RemoveRoot(o);
        o.MoveToScene(persistent);
        persistent.AddRoot(o);
    }

    /// <summary>Finds an active object by name in the loaded scene, then the persistent root.</summary>
    public SceneObject? Find(string objectName) => active?.Find(objectName) ?? persistent.Find(objectName);

    internal bool HasPending => _pending.Count > 0;

    /// <summary>Applies queued loads; runs last in a frame.</summary>
    internal void ApplyPending()
    {
        // A builder may itself ask for another load: that one waits for the next frame.
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var op = _pending[i];
            Unload();
            var scene = new Scene(op.sceneName, _runtime) { isBuilding = true };
            active = scene;
            _builders[op.sceneName](scene);
            scene.isBuilding = false;
            scene.isLoaded = true;
            op.Complete();
        }
        _pending.RemoveRange(0, count);
    }

    private void Unload()
    {
        var old = active;
        if (old == null)
        {
            return;
        }
        for (var i = old.Roots.Count - 1; i >= 0; i--)
        {
            _runtime.DestroyNow(old.Roots[i]);
        }
        old.isLoaded = false;
        active = null;
    }
}
