namespace Quietbrook.Platform.Engine;

/// <summary>A set of root objects loaded together; built by code from a registered builder.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    /// <summary>The scene's name, as it was loaded.</summary>
    public string Name { get; }

    /// <summary>The runtime the scene belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>True while the scene is loaded; its objects are then active.</summary>
    public bool IsLoaded { get; internal set; }

    internal bool isBuilding { get; set; }

    /// <summary>Root objects in order; do not modify.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void MoveRootToEnd(SceneObject o)
    {
        if (_roots.Remove(o))
        {
            _roots.Add(o);
        }
    }

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Finds an active object by name at any depth, roots first in order, depth first.</summary>
    public SceneObject? Find(string objectName)
    {
        foreach (var r in _roots)
        {
            var found = FindIn(r, objectName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string objectName)
    {
        if (!o.ActiveInHierarchy || o._destroyed)
        {
            return null;
        }
        if (o.Name == objectName)
        {
            return o;
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].SceneObject, objectName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
