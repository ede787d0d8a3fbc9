using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>A runtime with the persistent root composed, a data folder of its own and a headless host.</summary>
public sealed class AnalyticsWorld : IDisposable
{
    public AnalyticsWorld()
    {
        Directory.CreateDirectory(dataPath);
        runtime = new Runtime();
        app = new AppHost(dataPath, TextResources.Shipped(), new Preferences(), PlatformId.LinuxDesktop);
        runtime.SetService(app);
        host = new HeadlessHost(runtime);
        gm = PersistentRoot.Compose(runtime);
    }

    public string dataPath { get; } = Path.Combine(Path.GetTempPath(), "quietbrook-analytics-" + Guid.NewGuid().ToString("N"));

    public Runtime runtime { get; }

    public AppHost app { get; }

    public HeadlessHost host { get; }

    public GameManager gm { get; }

    /// <summary>The player's record as the game manager holds it once start-up has made it.</summary>
    public UserData UseUserData(int level = 1)
    {
        gm.userData ??= new UserData();
        gm.userData.level = level;
        return gm.userData;
    }

    /// <summary>Registers a recording client in place of the store.</summary>
    public RecordingAnalyticsClient Record(Platform.Services.DependencyStatus status = Platform.Services.DependencyStatus.Available)
    {
        var client = new RecordingAnalyticsClient(runtime.Dispatcher, status);
        runtime.SetService<Platform.Services.IAnalyticsClient>(client);
        return client;
    }

    public void Dispose()
    {
        (runtime.GetService<Platform.Services.IAnalyticsClient>() as IDisposable)?.Dispose();
        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
