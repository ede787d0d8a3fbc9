using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.Persistence;

/// <summary>Hosts, stores, profiles and start-ups shared by the save tests.</summary>
internal static class SaveFixtures
{
    public const string Passphrase = "k7%Qm!p2Zx";

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "save", name);

    public static AppHost Host(string dir, PlatformId platform = PlatformId.LinuxDesktop, Preferences? prefs = null) =>
        new(dir, new TextResources(dir), prefs ?? new Preferences(), platform);

    public static SaveState Store(string dir, PlatformId platform = PlatformId.LinuxDesktop, string password = Passphrase) =>
        new(Host(dir, platform), password);

    /// <summary>A profile with every field set, strings that need care in JSON included.</summary>
    public static UserProfileCordova Busy() => new()
    {
        level = 3,
        reffererInfo = new ReffererInfo
        {
            src = "offerwall",
            player_id = "p-17",
            query = "src=offerwall&player_id=p-17&campaign=caf\u00e9+au+lait&q=\"x\\y\"",
            offerInform = { new OfferInformation(1, "complete"), new OfferInformation(2, "create") },
            analyticsParametrs = { new AnalyticsParametr("TotalLevelWon", 2), new AnalyticsParametr("TotalInterAdsShown", 5) },
        },
        options = new OptionsGame { isPlaySound = false, isPlayMusick = true },
    };

    /// <summary>Runs a whole start-up over the data directory, as the preloader would, and returns the game manager.</summary>
    public static GameManager StartUp(string dir, PlatformId platform = PlatformId.LinuxDesktop, GameSettings? settings = null)
    {
        var runtime = new Runtime();
        runtime.SetService(Host(dir, platform));
        if (settings != null)
        {
            runtime.SetService(settings);
        }
        var gm = PersistentRoot.Compose(runtime);
        gm.init();
        // The analytics module answers its readiness check in a later frame.
        new HeadlessHost(runtime).Run(10, () => gm.isInit);
        return gm;
    }
}
