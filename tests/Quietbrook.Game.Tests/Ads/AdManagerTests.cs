/*
 * Exercises AdManager through start-up, loading, showing with nothing loaded, the advertising
 * identifier and the companion link. Tests that need SDK callbacks use AdsWorld or TestGame and
 * step frames by hand, because the answers are posted and take effect in a later step. The others
 * build a bare AdManager, which picks up the services registered on the class's own runtime.
 * Results are read from recorded analytics calls, captured log lines and a replaced UrlOpener, so
 * no browser is started.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.Content;
using Quietbrook.Game.Tests.Analytics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>The advertising module: start-up, the shows with nothing loaded, the units and the companion.</summary>
public sealed class AdManagerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so services registered here do not
    /// carry over to the next one.
    /// </summary>
    private readonly Runtime _runtime = new();
    private readonly RecordingAnalyticsClient _analytics;

    public AdManagerTests()
    {
        _analytics = new RecordingAnalyticsClient(_runtime.Dispatcher);
        _runtime.SetService<Platform.Services.IAnalyticsClient>(_analytics);
    }

    /// <summary>
    /// Filtered again at each read, so a handler that reads it in the middle of a show sees the
    /// events sent up to that moment.
    /// </summary>
    private List<string> Events => _analytics.calls.Where(c => c.StartsWith("event ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Start_up_waits_for_the_SDK_callback_and_the_end_of_a_frame_then_raises_OnInit_once()
    {
        using var world = new AdsWorld();
        var raised = 0;
        world.ads.OnInit += () => raised++;
        using var log = Log.Capture();

        world.ads.init();
        // Frames alone do not finish start-up while the SDK has not called back.
        world.Step(3);
        Assert.Equal(0, raised);
        Assert.Empty(world.sdk.appOpenLoads);

        world.sdk.CompleteInit();
        Assert.Equal(0, raised); // the callback only posts: nothing runs on the SDK's thread
        // OnInit comes in this step; the app-open and native loads are checked one step later.
        world.Step();
        Assert.Equal(1, raised);
        world.Step();
        Assert.Single(world.sdk.appOpenLoads);
        Assert.Single(world.sdk.nativeLoaders);
        // No identifier provider is registered in this world, so the identifier stays empty and
        // the log says it was not read.
        Assert.Equal("", world.ads.advertisingID);
        Assert.Equal("Ads init start", log.Lines[0]);
        Assert.Contains(log.Lines, l => l.StartsWith("advertisingID not read", StringComparison.Ordinal));

        world.ads.checkADID();
        // A second completion from the SDK must not raise OnInit again.
        world.sdk.CompleteInit();
        world.Step(2);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void An_interstitial_shown_with_nothing_loaded_reports_its_error_inside_show_before_logging()
    {
        var ads = new AdManager();
        // No ad SDK is registered on this runtime, so after these calls there is still nothing to
        // show.
        ads.preLoadAd();
        ads.LoadBanner();
        var seenAtError = new List<int>();
        // Stores how many events had been sent when the error was raised, which turns the order of
        // the two into a number.
        ads.requestInterstitial.onErrorAd += () => seenAtError.Add(Events.Count);
        using var log = Log.Capture();

        ads.requestInterstitial.show();

        // 0 means the error came before the analytics event. It is already recorded when show
        // returns, so the handler ran inside the call.
        Assert.Equal([0], seenAtError);
        Assert.Equal(["event IsloadedFalseInterstitialAd UnitID=\"\""], Events);
        Assert.Contains("RequestInterstitial isloaded false", log.Lines);

        ads.requestInterstitial.show();
        // The second show finds the one event of the first, hence 1: the error again comes ahead
        // of its own event.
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
        // Both reward callbacks feed one counter, so a single zero proves that neither was raised.
        ads.reward.onRewardClose += () => rewards++;

        ads.reward.show();

        // The reverse of the interstitial: here the event is already sent when the error is
        // raised, so the count is 1. Code that listens to onErrorAd can depend on this order.
        Assert.Equal([1], seenAtError);
        Assert.Equal(["event IsloadedFalseRewardedAd UnitID=\"\""], Events);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void Each_load_reads_its_unit_from_the_configuration_and_shows_report_it()
    {
        using var game = new TestGame();
        // TestGame brings a runtime of its own, so it needs its own recorder; the one made in the
        // constructor would not see these calls.
        var client = new RecordingAnalyticsClient(game.runtime.Dispatcher);
        game.runtime.SetService<Platform.Services.IAnalyticsClient>(client);
        // Uses the shipped resources, so the unit names expected below are those in the game's
        // real configuration.
        game.gameManager.config = new Game.Content.Config(new Platform.Storage.TextResources(TestGame.ShippedResources));
        game.gameManager.config.init();
        game.runtime.SetService<Platform.Services.Ads.IAdsSdk>(new ScriptedAdsSdk());
        var ads = new AdManager();

        // Before the first load the unit is empty: it is filled in by loading, not by constructing
        // the manager.
        Assert.Equal("", ads.requestInterstitial.adUnitId);
        ads.init();
        ((ScriptedAdsSdk)game.runtime.GetService<Platform.Services.Ads.IAdsSdk>()!).CompleteInit();
        // Two steps, as in start-up: one raises OnInit, the next starts the app-open and native
        // loads that fill in their units.
        game.Step();
        game.Step();
        ads.preLoadAd();
        ads.LoadBanner();
        // Shown before the interstitial has arrived, so it takes the not-loaded path, now with a
        // real unit in the event.
        ads.requestInterstitial.show();

        Assert.Equal("qb-house-interstitial-1", ads.requestInterstitial.adUnitId);
        Assert.Equal("qb-house-rewarded-1", ads.reward.adUnitId);
        Assert.Equal("qb-house-banner-1", ads._bannerAd.adUnitId);
        Assert.Equal("qb-house-native-1", ads.AdNative.adUnitId);
        Assert.Equal("qb-house-appopen-1", ads.AppOpenAd.adUnitId);
        Assert.Contains("event IsloadedFalseInterstitialAd UnitID=\"qb-house-interstitial-1\"", client.calls);
    }

    [Fact]
    public void The_companion_app_is_opened_through_its_stores_web_page_on_a_desktop()
    {
        var opened = new List<string>();
        var app = new Platform.Storage.AppHost(Path.GetTempPath(), Platform.Storage.TextResources.Shipped(), new Platform.Storage.Preferences(), Platform.Storage.PlatformId.LinuxDesktop)
        {
            UrlOpener = opened.Add,
        };
        _runtime.SetService(app);
        var ads = new AdManager { companionPackageId = "org.example.friend" };

        ads.launch();

        Assert.Equal(new Uri("https://play.google.com/store/apps/details?id=org.example.friend"), new Uri(Assert.Single(opened)));
    }

    /// <summary>
    /// Answers from a thread of its own but joins it before returning. The callback has therefore
    /// surely run when the request returns, and an identifier stored straight from that thread
    /// would show at once.
    /// </summary>
    private sealed class AnsweringIdProvider(string id) : Platform.Services.IAdvertisingIdProvider
    {
        public int asked;

        public void RequestAdvertisingIdentifier(Action<string, bool, string> callback)
        {
            asked++;
            var t = new Thread(() => callback(id, false, "limited"));
            t.Start();
            t.Join();
        }
    }

    [Fact]
    public void Without_a_device_identifier_the_platform_is_asked_once_start_up_is_done_and_its_answer_is_stored_on_the_main_thread()
    {
        using var world = new AdsWorld();
        var provider = new AnsweringIdProvider("7d9c2f4e-0000-4000-8000-000000000001");
        world.runtime.SetService<Platform.Services.IAdvertisingIdProvider>(provider);
        var raised = 0;
        world.ads.OnInit += () => raised++;
        world.Start();
        Assert.Equal(1, raised);
        Assert.Equal("", world.ads.advertisingID);
        // Start-up by itself does not ask the provider; checkADID does.
        Assert.Equal(0, provider.asked);
        using var log = Log.Capture();

        world.ads.checkADID();
        Assert.Equal("", world.ads.advertisingID); // the answer waits for the main thread
        world.Step();
        world.ads.checkADID(); // filled now: not asked again

        Assert.Equal("7d9c2f4e-0000-4000-8000-000000000001", world.ads.advertisingID);
        Assert.Equal(1, provider.asked);
        Assert.Contains("advertisingID 7d9c2f4e-0000-4000-8000-000000000001", log.Lines);
        // The identifier's arrival must not count as a second start-up.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_desktop_identifier_is_made_once_per_install_and_kept_in_the_preferences()
    {
        var prefs = new Platform.Storage.Preferences();
        var provider = new Platform.Services.PerInstallAdvertisingId(prefs);
        var answers = new List<(string id, int thread)>();
        // One signal for each request. Each answer is added before its signal, so the list is
        // complete once Wait returns.
        using var done = new CountdownEvent(2);
        provider.RequestAdvertisingIdentifier((id, _, _) => { lock (answers) { answers.Add((id, Environment.CurrentManagedThreadId)); } done.Signal(); });
        provider.RequestAdvertisingIdentifier((id, _, _) => { lock (answers) { answers.Add((id, Environment.CurrentManagedThreadId)); } done.Signal(); });
        // The time limit turns a callback that does not come into a failure instead of a hang.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));

        Assert.True(Guid.TryParse(answers[0].id, out _));
        Assert.Equal(answers[0].id, answers[1].id);
        // The identifier must also be in the preferences, since that is where a later run would
        // find it.
        Assert.Equal(answers[0].id, prefs.GetString(Platform.Services.PerInstallAdvertisingId.PreferenceKey));
        // Callers get the answer on another thread and must hand it over to the main thread
        // themselves.
        Assert.DoesNotContain(answers, a => a.thread == Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Three outcomes of the package lookup: an action to run, null when the companion is absent,
    /// and an exception. The last two both end at the store page; the exception adds its message to
    /// the log first. Expected log lines are joined with '|'.
    /// </summary>
    [Theory]
    [InlineData("installed", "START LAUNCH|OPEN INTENT", "", true)]
    [InlineData("missing", "START LAUNCH|OPEN URL|Companion: opened the store's web page: https://play.google.com/store/apps/details?id=org.example.friend", "https://play.google.com/store/apps/details?id=org.example.friend", false)]
    [InlineData("lookup fails", "START LAUNCH|no package manager|OPEN URL|Companion: opened the store's web page: https://play.google.com/store/apps/details?id=org.example.friend", "https://play.google.com/store/apps/details?id=org.example.friend", false)]
    public void The_companion_is_started_when_installed_and_its_store_page_opens_otherwise(string companion, string lines, string url, bool started)
    {
        var opened = new List<string>();
        var app = new Platform.Storage.AppHost(Path.GetTempPath(), Platform.Storage.TextResources.Shipped(), new Platform.Storage.Preferences(), Platform.Storage.PlatformId.LinuxDesktop)
        {
            UrlOpener = opened.Add,
        };
        _runtime.SetService(app);
        var launched = false;
        var ads = new AdManager
        {
            companionPackageId = "org.example.friend",
            getLaunchIntentForPackage = id => companion switch
            {
                "installed" => () => launched = id == "org.example.friend",
                "missing" => null,
                _ => throw new InvalidOperationException("no package manager"),
            },
        };
        using var log = Log.Capture();

        ads.launch();

        // Compares the whole log in order, so an extra or missing line fails too.
        Assert.Equal(lines.Split('|'), log.Lines);
        Assert.Equal(url.Length == 0 ? [] : [url], opened);
        // Finding the companion is not enough: launched turns true when the returned action is
        // run.
        Assert.Equal(started, launched);
    }

    /// <summary>
    /// An absolute http or https address is used as the page. Another scheme, or an address without
    /// one, falls back to the store page with a warning; an empty setting falls back without one.
    /// Characters that could alter the address are escaped: in the last case '&amp;' becomes %26,
    /// '=' becomes %3D and the newline %0A, so the whole id stays one query value.
    /// </summary>
    [Theory]
    [InlineData("", "org.example.friend", "the store's web page", "https://play.google.com/store/apps/details?id=org.example.friend", false)]
    [InlineData("https://journal.example.org/get?from=game", "org.example.friend", "the page the companionPageUrl setting names", "https://journal.example.org/get?from=game", false)]
    [InlineData("http://journal.example.org/a b", "x", "the page the companionPageUrl setting names", "http://journal.example.org/a%20b", false)]
    [InlineData("javascript:alert(1)", "org.example.friend", "the store's web page", "https://play.google.com/store/apps/details?id=org.example.friend", true)]
    [InlineData("ftp://files.example.org/journal", "org.example.friend", "the store's web page", "https://play.google.com/store/apps/details?id=org.example.friend", true)]
    [InlineData("file:///etc/passwd", "org.example.friend", "the store's web page", "https://play.google.com/store/apps/details?id=org.example.friend", true)]
    [InlineData("journal.example.org", "org.example.friend", "the store's web page", "https://play.google.com/store/apps/details?id=org.example.friend", true)]
    [InlineData("", "a.b&evil=1\nX", "the store's web page", "https://play.google.com/store/apps/details?id=a.b%26evil%3D1%0AX", false)]
    public void The_companion_page_setting_names_a_web_page_else_the_stores_web_page_opens(string page, string package, string which, string url, bool warned)
    {
        var opened = new List<string>();
        var app = new Platform.Storage.AppHost(Path.GetTempPath(), Platform.Storage.TextResources.Shipped(), new Platform.Storage.Preferences(), Platform.Storage.PlatformId.LinuxDesktop)
        {
            UrlOpener = opened.Add,
        };
        _runtime.SetService(app);
        var ads = new AdManager { companionPackageId = package, companionPageUrl = page };
        using var log = Log.Capture();

        ads.launch();

        Assert.Equal([url], opened);
        // The closing line names the page that was opened; a warning about the setting has to come
        // before it.
        Assert.Equal($"Companion: opened {which}: {url}", log.Lines[^1]);
        Assert.Equal(warned, log.Lines.Any(l => l.Contains("companionPageUrl setting is not", StringComparison.Ordinal)));
        // An id or page holding a newline must not split a log entry in two.
        Assert.DoesNotContain(log.Lines, l => l.Contains('\n', StringComparison.Ordinal));
    }

    [Fact]
    public void The_companion_page_comes_from_the_settings()
    {
        // Registered before the manager is built, and the property is read without a call to init.
        _runtime.SetService(new Game.Core.GameSettings(o => o == "--companion-page" ? "https://journal.example.org/" : null));

        Assert.Equal("https://journal.example.org/", new AdManager().companionPageUrl);
    }

    [Fact]
    public void A_link_the_desktop_cannot_open_is_one_log_line_never_a_crash()
    {
        var app = new Platform.Storage.AppHost(Path.GetTempPath(), Platform.Storage.TextResources.Shipped(), new Platform.Storage.Preferences(), Platform.Storage.PlatformId.LinuxDesktop)
        {
            UrlOpener = _ => throw new IOException("no opener"),
        };
        _runtime.SetService(app);
        using var log = Log.Capture();

        new AdManager().launch();

        // The exception stops inside launch, and its message ends the last line. Comparing the
        // full list shows that nothing more is logged.
        Assert.Equal(["START LAUNCH", "OPEN URL", "The companion's store page could not be opened: no opener"], log.Lines);
    }

    /// <summary>
    /// Where the id ends up decides how its newline is escaped: %0A inside a web address, a
    /// backslash and an n in plain log text.
    /// </summary>
    [Theory]
    [InlineData("opener fails", "The companion's store page could not be opened: cannot open https://play.google.com/store/apps/details?id=com.x%0AOPEN%20INTENT")]
    [InlineData("refused", "Refused to open 'ftp://details?id=com.x\\nOPEN INTENT': not a web link.")]
    [InlineData("lookup fails", "no package com.x\\nOPEN INTENT")]
    public void A_companion_id_that_holds_a_newline_reaches_the_log_escaped(string fault, string line)
    {
        // The part after the newline equals a line the game logs when it starts the companion, so
        // an unescaped id would look like a launch that did not happen.
        const string id = "com.x\nOPEN INTENT";
        var app = new Platform.Storage.AppHost(Path.GetTempPath(), Platform.Storage.TextResources.Shipped(), new Platform.Storage.Preferences(), Platform.Storage.PlatformId.LinuxDesktop)
        {
            UrlOpener = url => throw new IOException("cannot open " + url),
        };
        _runtime.SetService(app);
        var ads = new AdManager
        {
            companionPackageId = id,
            getLaunchIntentForPackage = p => fault == "lookup fails" ? throw new InvalidOperationException("no package " + p) : null,
        };
        if (fault == "refused")
        {
            app.UrlOpener = _ => { };
            // Runs before the capture below, so that its lines stay out of the exact comparison.
            ads.launch();
            using var refused = Log.Capture();
            // Goes to OpenURL directly, because launch falls back to a web address and would not
            // reach the refusal.
            app.OpenURL("ftp://details?id=" + id);
            Assert.Equal([line], refused.Lines);
            return;
        }
        using var log = Log.Capture();

        ads.launch();

        Assert.Contains(line, log.Lines);
        // OPEN URL is the one line expected to start this way; a raw newline in the id would add
        // OPEN INTENT as a second.
        Assert.Single(log.Lines, l => l.StartsWith("OPEN", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_ad_units_resource_each_load_says_so_and_asks_with_an_empty_unit()
    {
        using var empty = new TempFolder();
        // An empty resource folder leaves the configuration without its ad units.
        using var world = new AdsWorld(resources: empty.path);
        using var log = Log.Capture();
        world.ads.preLoadAd();
        world.ads.LoadBanner();
        world.Step();

        Assert.All(world.sdk.requests, r => Assert.Equal("", r.unit));
        // Interstitial, rewarded and banner make three. The count is needed because Assert.All
        // also passes on an empty list.
        Assert.Equal(3, world.sdk.requests.Count);
        Assert.Contains(log.Lines, l => l.StartsWith("No interstitial ad unit is configured", StringComparison.Ordinal) && l.EndsWith("the load fails with code 1.", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("No banner ad unit is configured", StringComparison.Ordinal));
    }
}
