using Quietbrook.Game.Core;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests;

/// <summary>A runtime with a host of its own (a scratch data folder, in-memory preferences) and the persistent root composed.</summary>
internal sealed class TestGame : IDisposable
{
    private readonly TempFolder _data = new();

    /// <summary>The resources shipped with the game, as copied beside the tests.</summary>
    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public TestGame(string? resourcesRoot = null)
    {
        runtime = new Runtime { RethrowErrors = true };
        app = new AppHost(_data.path, new TextResources(resourcesRoot ?? ShippedResources), new Preferences(), PlatformId.LinuxDesktop);
        runtime.SetService(app);
        gameManager = PersistentRoot.Compose(runtime);
    }

    public Runtime runtime { get; }

    public AppHost app { get; }

    public GameManager gameManager { get; }

    /// <summary>Runs one simulated frame.</summary>
    public void Step() => runtime.Frame(HeadlessHost.FrameSeconds);

    public void Dispose() => _data.Dispose();
}
