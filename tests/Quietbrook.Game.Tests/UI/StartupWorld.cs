using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Analytics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.UI;

/// <summary>An install-referrer client that answers each fetch with a set result in the next frame, or never.</summary>
internal sealed class ScriptedReferrer(MainThreadDispatcher dispatcher, ReferrerInformation? answer) : IInstallReferrerClient
{
    public int fetches { get; private set; }

    public event Action<ReferrerInformation>? OnReferrerInformationCollected;

    public void GetInstallReferrerInformation()
    {
        fetches++;
        if (answer != null)
        {
            dispatcher.Post(() => OnReferrerInformationCollected?.Invoke(answer));
        }
    }

    /// <summary>Answers now, as a client would that was very late.</summary>
    public void AnswerLate(ReferrerInformation info) => OnReferrerInformationCollected?.Invoke(info);
}

/// <summary>
/// The game's road from "Splash" (or another start-up scene) headless, on a data folder that may
/// already hold a save, with a recording analytics client and a referrer client of the test's choosing.
/// </summary>
internal sealed class StartupWorld
{
    public StartupWorld(string dataDir, Func<MainThreadDispatcher, IInstallReferrerClient?>? referrer = null,
        string startScene = StartupScenes.SplashName, AutoPlay? autoplay = null, IAdsSdk? sdk = null)
    {
        runtime = new Runtime { RethrowErrors = true };
        if (sdk != null)
        {
            runtime.SetService(sdk);
        }
        prefs = new Preferences(Path.Combine(dataDir, "prefs.json"));
        app = new AppHost(dataDir, new TextResources(TestGame.ShippedResources), prefs, PlatformId.LinuxDesktop);
        runtime.SetService(app);
        analytics = new RecordingAnalyticsClient(runtime.Dispatcher);
        runtime.SetService<IAnalyticsClient>(analytics);
        var client = referrer?.Invoke(runtime.Dispatcher);
        if (client != null)
        {
            runtime.SetService(client);
        }
        host = new HeadlessHost(runtime);
        StartupScenes.Register(runtime, autoplay);
        // A scene of nothing, for a test that starts the game by hand before the preloader.
        runtime.Scenes.Register(IdleScene, _ => PersistentRoot.Compose(runtime));
        runtime.Scenes.Register("Main", s =>
        {
            mainLoads++;
            MainScene.Build(s, autoplay);
        });
        runtime.Scenes.LoadSceneAsync(startScene);
        host.Step();
    }

    public const string IdleScene = "Idle";

    public Runtime runtime { get; }
    public AppHost app { get; }
    public Preferences prefs { get; }
    public HeadlessHost host { get; }
    public RecordingAnalyticsClient analytics { get; }

    /// <summary>How many times "Main" was built.</summary>
    public int mainLoads { get; private set; }

    public GameManager game => runtime.GetSingleton<GameManager>()!;

    public string? scene => runtime.Scenes.Active?.Name;

    public double now => runtime.Time.UnscaledTimeAsDouble;

    public BaseWindow? Top => ScreenPresses.TopWindow(runtime);

    public void Run(double seconds) => host.RunSeconds(seconds);

    /// <summary>Runs until a condition holds; fails after a number of simulated seconds.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 20, string? what = null)
    {
        for (var i = 0; i < seconds * 60 && !condition(); i++)
        {
            host.Step();
        }
        Assert.True(condition(), $"gave up waiting{(what == null ? "" : " for " + what)}");
    }

    /// <summary>Waits for a window to be open on top.</summary>
    public BaseWindow WaitForWindow(string name)
    {
        RunUntil(() => Top is { } w && w.Name == name && ScreenPresses.IsOpen(w), what: name);
        return Top!;
    }

    /// <summary>Presses a window's button through its click bindings.</summary>
    public static void Click(BaseWindow w, string button) =>
        w.Transform.Find(button)!.SceneObject.GetComponent<ButtonSound>()!.m_OnClick.Invoke();

    public List<string> Events(string name) => analytics.calls
        .Where(c => c == $"event {name}" || c.StartsWith($"event {name} ", StringComparison.Ordinal))
        .ToList();
}
