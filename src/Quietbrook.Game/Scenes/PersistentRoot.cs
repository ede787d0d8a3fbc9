using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Scenes;

/// <summary>The objects that live for the whole run: the sound manager and the game manager, kept across scene loads.</summary>
public static class PersistentRoot
{
    /// <summary>Builds the persistent root (once) and returns the game manager on it.</summary>
    public static GameManager Compose(Runtime runtime)
    {
        var existing = runtime.GetSingleton<GameManager>();
        if (existing != null && existing != (Component?)null)
        {
            return existing;
        }
        var root = new SceneObject("PersistentRoot", runtime.scenes.persistent);
        root.AddComponent<SingletonSceneObject>();
        SoundManagerObject.Compose(root.transform);
        // Reads the game aloud while self-voicing is on, in every scene.
        root.AddComponent<Voice.ScreenNarrator>();
        Ads.AdLayer.Compose(runtime);
        // One focus ring for every scene, the ads and the options included.
        new SceneObject(UI.FocusRing.ObjectName, root.transform).AddComponent<UI.FocusRing>(f =>
        {
            f.ringColor = Palette.Focus;
            f.gapColor = Palette.Patient;
        });
        var gm = new SceneObject("GameManager", root.transform, rect: false);
        return gm.AddComponent<GameManager>(c => runtime.SetSingleton(c));
    }
}
