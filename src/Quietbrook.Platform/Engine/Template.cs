namespace Quietbrook.Platform.Engine;

/// <summary>A named builder that makes a fresh object tree under a parent.</summary>
public sealed class Template
{
    private readonly Func<Transform, SceneObject> _build;

    public Template(string name, Func<Transform, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name; the made object carries it too unless the builder names it otherwise.</summary>
    public string Name { get; }

    /// <summary>Makes a new copy as the last child of a parent.</summary>
    public SceneObject Instantiate(Transform parent) => _build(parent);
}
