using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Core;

/// <summary>
/// The base through which a one-of-a-kind component is found or created. The instance is kept per
/// runtime (one runtime per process in the game; one per test in the tests).
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    /// <summary>The instance: the stored one if alive, else the first active one in the loaded scenes, else a new object named after the type.</summary>
    public static T Instance
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            var stored = runtime.GetSingleton<T>();
            if (stored != null && stored != (Component?)null)
            {
                return stored;
            }
            var found = FindActive(runtime);
            if (found == null)
            {
                var scene = runtime.Scenes.Active ?? runtime.Scenes.Persistent;
                var o = new SceneObject(typeof(T).Name, scene);
                // Store before adding: the component's creation may already ask for the instance.
                found = o.AddComponent<T>(c => runtime.SetSingleton(c));
            }
            runtime.SetSingleton(found);
            return found;
        }
    }

    private static T? FindActive(Runtime runtime)
    {
        foreach (var scene in new[] { runtime.Scenes.Active, runtime.Scenes.Persistent })
        {
            if (scene == null)
            {
                continue;
            }
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c != null)
                {
                    return c;
                }
            }
        }
        return null;
    }
}
