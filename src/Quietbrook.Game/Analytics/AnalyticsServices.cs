using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Analytics;

/// <summary>How the analytics code finds its client and the game manager of the running game, without creating either by accident.</summary>
internal static class AnalyticsServices
{
    /// <summary>
    /// The analytics client of the runtime: the registered one, else a store in the data directory
    /// of the registered <see cref="AppHost"/> (registered from then on), else none.
    /// </summary>
    public static IAnalyticsClient? Client(Runtime? runtime = null)
    {
        runtime ??= Runtime.Current;
        if (runtime == null)
        {
            return null;
        }
        var client = runtime.GetService<IAnalyticsClient>();
        if (client != null)
        {
            return client;
        }
        var app = runtime.GetService<AppHost>();
        if (app == null)
        {
            return null;
        }
        var store = AnalyticsStore.InDataDirectory(app.PersistentDataPath, runtime.Dispatcher);
        runtime.SetService<IAnalyticsClient>(store);
        return store;
    }

    /// <summary>The live game manager, or null; never makes one (a new one would need the scene).</summary>
    public static Core.GameManager? GameManager(Runtime? runtime = null)
    {
        runtime ??= Runtime.Current;
        var gm = runtime?.GetSingleton<Core.GameManager>();
        return gm == null || gm == (Component?)null ? null : gm;
    }
}
