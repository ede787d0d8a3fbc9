using Quietbrook.Game.Ads;
using Quietbrook.Game.Content;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Tests.Analytics;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>
/// A headless game with the shipped ad units, a player, a recording analytics client and a
/// scripted SDK; the ad manager is made but not started.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    private readonly TestGame _game = new();

    public AdsWorld(bool onWorker = true, string? resources = null)
    {
        sdk.onWorker = onWorker;
        runtime.SetService<IAdsSdk>(sdk);
        analytics = new RecordingAnalyticsClient(runtime.Dispatcher);
        runtime.SetService<Platform.Services.IAnalyticsClient>(analytics);
        var gm = _game.gameManager;
        gm.config = new Config(new Platform.Storage.TextResources(resources ?? TestGame.ShippedResources));
        gm.config.init();
        gm.userData = new UserData();
        ads = new AdManager();
        gm.adManager = ads;
    }

    public ScriptedAdsSdk sdk { get; } = new();

    public RecordingAnalyticsClient analytics { get; }

    public AdManager ads { get; }

    public Platform.Engine.Runtime runtime => _game.runtime;

    public Platform.Storage.AppHost app => _game.app;

    public Game.Core.GameManager gm => _game.gameManager;

    /// <summary>The analytics events logged so far, as "event Name param=value ...".</summary>
    public List<string> Events => analytics.calls.Where(c => c.StartsWith("event ", StringComparison.Ordinal)).ToList();

    /// <summary>The event names logged so far.</summary>
    public List<string> EventNames => Events.Select(e => e.Split(' ')[1]).ToList();

    /// <summary>A counter of the player's record.</summary>
    public int Counter(string name) => gm.userData.reffererInfo.getAnalyticsParametr(name)?.count ?? 0;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _game.Step();
        }
    }

    /// <summary>Starts the module and answers the SDK's initialisation.</summary>
    public void Start()
    {
        ads.init();
        sdk.CompleteInit();
        Step();
    }

    /// <summary>The house network (loads take 0.2 s), the UI and a headless host, with the full-screen ads loaded.</summary>
    public (Platform.Services.Ads.HouseAdNetwork network, Platform.UI.UiSystem ui, Platform.Engine.HeadlessHost host) WithHouseAds()
    {
        var network = new Platform.Services.Ads.HouseAdNetwork(new Platform.Services.Ads.HouseAdOptions { LatencySeconds = 0.2 },
            HouseCreatives.All, () => runtime.Time.UnscaledTimeAsDouble);
        runtime.SetService<Platform.Services.Ads.IAdsSdk>(network);
        var ui = Platform.UI.UiSystem.Install(runtime);
        var host = new Platform.Engine.HeadlessHost(runtime);
        ads.preLoadAd();
        ads.AppOpenAd.init();
        host.RunSeconds(1);
        return (network, ui, host);
    }

    /// <summary>Shows a full-screen ad: "interstitial", "app-open", or else a rewarded one.</summary>
    public void ShowFullScreen(string kind)
    {
        switch (kind)
        {
            case "interstitial":
                ads.requestInterstitial.show();
                break;
            case "app-open":
                ads.AppOpenAd.ShowAppOpenAd();
                break;
            default:
                ads.reward.show();
                break;
        }
    }

    public void Dispose() => _game.Dispose();
}
