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
        Persistent = new Scene("Persistent", runtime) { IsLoaded = true };
    }

    /// <summary>The scene whose objects survive every load.</summary>
    public Scene Persistent { get; }

    /// <summary>The currently loaded scene, if any.</summary>
    public Scene? Active { get; private set; }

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
        if (o.Transform.Parent != null)
        {
            o.Transform.SetParent(null);
        }
        if (o.Scene == Persistent)
        {
            return;
        }
        o.Scene?.RemoveRoot(o);
        o.MoveToScene(Persistent);
        Persistent.AddRoot(o);
    }

    /// <summary>Finds an active object by name in the loaded scene, then the persistent root.</summary>
    public SceneObject? Find(string objectName) => Active?.Find(objectName) ?? Persistent.Find(objectName);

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
            var scene = new Scene(op.SceneName, _runtime) { isBuilding = true };
            Active = scene;
            _builders[op.SceneName](scene);
            scene.isBuilding = false;
            scene.IsLoaded = true;
            op.Complete();
        }
        _pending.RemoveRange(0, count);
    }

    private void Unload()
    {
        var old = Active;
        if (old == null)
        {
            return;
        }
        for (var i = old.RootList.Count - 1; i >= 0; i--)
        {
            _runtime.DestroyNow(old.RootList[i]);
        }
        old.IsLoaded = false;
        Active = null;
    }
}
