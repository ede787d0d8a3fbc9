namespace Quietbrook.Platform.Engine;

/// <summary>A scene load in progress; the scene replaces the current one at the end of a frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>True once the new scene is built and running.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0 until the load takes effect, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once the scene has been built.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
