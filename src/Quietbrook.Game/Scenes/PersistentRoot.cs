using Quietbrook.Game.Ads;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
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
        var root = new SceneObject("PersistentRoot", runtime.Scenes.Persistent);
        root.AddComponent<SingletonSceneObject>();
        SoundManagerObject.Compose(root.Transform);
        // Reads the game aloud while self-voicing is on, in every scene.
        root.AddComponent<Voice.ScreenNarrator>();
        AdLayer.Compose(runtime);
        // One focus ring for every scene, the ads and the options included.
        new SceneObject(UI.FocusRing.ObjectName, root.Transform).AddComponent<UI.FocusRing>(f =>
        {
            f.ringColor = Palette.Focus;
            f.gapColor = Palette.Patient;
        });
        var o = new SceneObject("GameManager", root.Transform, rect: false);
        var gm = o.AddComponent<GameManager>(c => runtime.SetSingleton(c));
        gm.saver = new SaveState();
        gm._soundManager = AudioModules.Find(gm);
        gm.makeModules = () => Modules(gm);
        gm.OnModulesStarted += () => LastSteps(gm);
        gm.tellPlayer = notice => WindowParts.TellPlayer(runtime, notice);
        gm.analyticsSources = new AnalyticsSources
        {
            referrer = () => gm.userData?.reffererInfo,
            level = () => gm.userData?.level,
            save = () => gm.database?.SaveUserData(false, null, null),
            advertisingId = () => gm.adManager?.advertisingID ?? "",
        };
        o.AddComponent<BackKey>();
        return gm;
    }

    // The six service modules, built together and started one after another in this order.
    private static List<Imodule> Modules(GameManager gm)
    {
        gm.config = new Config();
        gm.analyticsManager = new AnalyticsManager();
        gm.adManager = new AdManager();
        gm.database = new DatabaseManagerMobile();
        gm.localization = new LocalizationManager();
        gm.userData = new UserData();
        return [gm.config, gm.analyticsManager, gm.adManager, gm.database, gm.localization, gm.userData];
    }

    // What the modules do once all of them have started, before the game counts as ready.
    private static void LastSteps(GameManager gm)
    {
        gm.adManager.checkADID();
        // Posted after the advertising id's answer, so a postback owed from an earlier run reports it.
        gm.Runtime.Dispatcher.Post(ClientApi.SendOwed);
        if (!gm.isNewUser)
        {
            gm.userData.reffererInfo.setUserProperties();
        }
    }
}
