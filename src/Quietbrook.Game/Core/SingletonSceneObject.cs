using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Core;

/// <summary>Keeps the persistent root object alive across scene loads and removes later copies of it.</summary>
public sealed class SingletonSceneObject : Component
{
    /// <summary>The first live instance (per runtime).</summary>
    public static SingletonSceneObject? singleton
    {
        get
        {
            var s = Runtime.Current?.GetSingleton<SingletonSceneObject>();
            return s == (Component?)null ? null : s;
        }
    }

    protected override void Awake()
    {
        var first = singleton;
        if (first != null && !ReferenceEquals(first, this))
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        Runtime.SetSingleton(this);
        Runtime.Scenes.DontDestroyOnLoad(SceneObject);
    }
}
