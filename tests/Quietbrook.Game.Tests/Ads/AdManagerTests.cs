using Quietbrook.Game.Ads;
using Quietbrook.Game.Tests.Analytics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>The advertising module in the form in which nothing ever loads.</summary>
public sealed class AdManagerTests
{
    private readonly Runtime _runtime = new();
    private readonly RecordingAnalyticsClient _analytics;

    public AdManagerTests()
    {
        _analytics = new RecordingAnalyticsClient(_runtime.dispatcher);
        _runtime.SetService<Platform.Services.IAnalyticsClient>(_analytics);
    }

    private List<string> Events => _analytics.calls.Where(c => c.StartsWith("event ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Start_up_completes_at_once_and_raises_OnInit_once()
    {
        var ads = new AdManager();
        var raised = 0;
        ads.OnInit += () => raised++;
        using var log = Log.Capture();

        ads.init();
        ads.checkADID();

        Assert.Equal(1, raised);
        Assert.Equal(["Ads init start", "advertisingID "], log.Lines);
        Assert.Equal("", ads.advertisingID);
        Assert.False(ads.AppOpenAd.IsAdAvailable);
        Assert.Null(ads.GetNativeAd());
    }

    [Fact]
    public void An_interstitial_shown_with_nothing_loaded_reports_its_error_inside_show_before_logging()
    {
        var ads = new AdManager();
        ads.preLoadAd();
        ads.LoadBanner();
        var seenAtError = new List<int>();
        ads.requestInterstitial.onErrorAd += () => seenAtError.Add(Events.Count);
        using var log = Log.Capture();

        ads.requestInterstitial.show();

        Assert.Equal([0], seenAtError);
        Assert.Equal(["event IsloadedFalseInterstitialAd UnitID=\"\""], Events);
        Assert.Contains("RequestInterstitial isloaded false", log.Lines);

        ads.requestInterstitial.show();
        Assert.Equal([0, 1], seenAtError);
    }

    [Fact]
    public void A_rewarded_video_shown_with_nothing_loaded_logs_and_then_reports_its_error_inside_show()
    {
        var ads = new AdManager();
        ads.preLoadAd();
        var seenAtError = new List<int>();
        var rewards = 0;
        ads.reward.onErrorAd += () => seenAtError.Add(Events.Count);
        ads.reward.onReward += () => rewards++;
        ads.reward.onRewardClose += () => rewards++;

        ads.reward.show();

        Assert.Equal([1], seenAtError);
        Assert.Equal(["event IsloadedFalseRewardedAd UnitID=\"\""], Events);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void Each_load_reads_its_unit_from_the_configuration_and_shows_report_it()
    {
        using var game = new TestGame();
        var client = new RecordingAnalyticsClient(game.runtime.dispatcher);
        game.runtime.SetService<Platform.Services.IAnalyticsClient>(client);
        game.gameManager.config = new Game.Content.Config(new Platform.Storage.TextResources(TestGame.ShippedResources));
        game.gameManager.config.init();
        var ads = new AdManager();

        Assert.Equal("", ads.requestInterstitial.adUnitId);
        ads.init();
        ads.preLoadAd();
        ads.LoadBanner();
        ads.requestInterstitial.show();

        Assert.Equal("qb-house-interstitial-1", ads.requestInterstitial.adUnitId);
        Assert.Equal("qb-house-rewarded-1", ads.reward.adUnitId);
        Assert.Equal("qb-house-banner-1", ads._bannerAd.adUnitId);
        Assert.Equal("qb-house-native-1", ads.AdNative.adUnitId);
        Assert.Equal("qb-house-appopen-1", ads.AppOpenAd.adUnitId);
        Assert.Contains("event IsloadedFalseInterstitialAd UnitID=\"qb-house-interstitial-1\"", client.calls);
    }

    [Fact]
    public void The_companion_app_is_opened_through_its_store_page_on_a_desktop()
    {
        var opened = new List<string>();
        var app = new Platform.Storage.AppHost(Path.GetTempPath(), Platform.Storage.TextResources.Shipped(), new Platform.Storage.Preferences(), Platform.Storage.PlatformId.LinuxDesktop)
        {
            urlOpener = opened.Add,
        };
        _runtime.SetService(app);
        var ads = new AdManager { companionPackageId = "org.example.friend" };

        ads.launch();

        Assert.Equal(new Uri("market://details?id=org.example.friend"), new Uri(Assert.Single(opened)));
    }
}
