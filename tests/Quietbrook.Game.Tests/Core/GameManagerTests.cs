/*
 * Exercises the game's start-up, where GameManager.init builds the modules and a queue then starts
 * them one after another. A module's init does its work and its OnInit event lets the next one
 * start, so a module that stays silent holds back the rest, and one that throws ends the start-up.
 * The tests either call init and step frames until the late answers arrive, or fill the queue with
 * fakes and call loadModuleQueue directly. The remaining tests cover the level limit and the
 * manager's survival of a scene load.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Core;

public sealed class GameManagerTests
{
    /// <summary>
    /// Counts the requests and answers inside the call itself, so the identifier is there as soon
    /// as it is asked for and no frame is needed.
    /// </summary>
    private sealed class CountingIdProvider(string id) : Platform.Services.IAdvertisingIdProvider
    {
        public int asked;

        public void RequestAdvertisingIdentifier(Action<string, bool, string> callback)
        {
            asked++;
            callback(id, false, "");
        }
    }

    [Fact]
    public void The_end_of_start_up_asks_the_platform_for_the_advertising_id_once_and_keeps_it_for_the_postback()
    {
        using var game = new TestGame();
        var provider = new CountingIdProvider("5e1f0c2a-0000-4000-8000-00000000000a");
        game.runtime.SetService<Platform.Services.IAdvertisingIdProvider>(provider);
        var gm = game.gameManager;
        // Starts at -1 so that a completion event that never came cannot be mistaken for one that
        // came before any request.
        var askedBeforeInit = -1;
        gm.OnInit += () => askedBeforeInit = provider.asked;

        gm.init();
        // The bound of ten frames makes a start-up that hangs fail at the assertion below and not
        // loop forever.
        for (var i = 0; i < 10 && !gm.isInit; i++)
        {
            game.Step();
        }
        // One more frame after completion, so that a second request made late would still show in
        // the count.
        game.Step();

        Assert.True(gm.isInit);
        Assert.Equal(1, askedBeforeInit);
        Assert.Equal(1, provider.asked);
        Assert.Equal("5e1f0c2a-0000-4000-8000-00000000000a", gm.adManager.advertisingID);
    }

    [Fact]
    public void One_init_builds_every_module_first_and_completes_once_the_analytics_check_answers()
    {
        // The analytics client answers its readiness check in a later frame, and the advertising
        // module (with no SDK here) at the end of the frame after; the rest nests inside those answers.
        using var game = new TestGame();
        var gm = game.gameManager;
        var completions = 0;
        var modulesBuiltBeforeCompletion = false;
        gm.OnInit += () =>
        {
            // The modules are looked at inside the event, as a handler would find them at that
            // moment. Looking after init returns would not show whether they were ready in time.
            // The flag starts false, so it also fails if the event is never raised.
            completions++;
            modulesBuiltBeforeCompletion = gm.config != null && gm.analyticsManager != null && gm.adManager != null
                && gm.database is DatabaseManagerMobile && gm.localization != null && gm.userData != null;
        };
        using var log = Log.Capture();

        gm.init();
        Assert.Equal(0, completions);
        Assert.False(gm.isInit);
        game.Step();
        Assert.False(gm.isInit);
        game.Step();

        Assert.Equal(1, completions);
        Assert.True(modulesBuiltBeforeCompletion);
        Assert.True(gm.isInit);
        // A module leaves the queue when it is started, so an empty queue means that each one has
        // had its turn.
        Assert.Empty(gm.moduleQueue);
        Assert.Equal("English", gm.localization.currentLanguage);
        Assert.Single(log.Lines, "init");
    }

    [Fact]
    public void A_second_init_logs_and_changes_nothing()
    {
        using var game = new TestGame();
        var gm = game.gameManager;
        var completions = 0;
        gm.OnInit += () => completions++;
        gm.init();
        game.Step();
        game.Step();
        var config = gm.config;
        var userData = gm.userData;
        var late = 0;
        gm.OnInit += () => late++;
        // Capturing begins after the finished start-up, so the one line expected below can only
        // come from the second call.
        using var log = Log.Capture();

        gm.init();

        Assert.Equal(["init"], log.Lines);
        Assert.Same(config, gm.config);
        Assert.Same(userData, gm.userData);
        Assert.Equal(1, completions);
        Assert.Equal(0, late); // a handler added after start-up is never called
    }

    [Fact]
    public void Init_during_an_unfinished_start_up_does_not_build_a_second_set_of_modules()
    {
        // No translation table: start-up stops at the localization module, fifth in the queue.
        using var empty = new TempFolder();
        using var game = new TestGame(empty.path);
        var gm = game.gameManager;
        using var log = Log.Capture();
        gm.init();
        game.Step();
        game.Step();
        // Makes sure that start-up really has stopped half-way; without this the second init might
        // be tested against a finished one.
        Assert.Contains(log.Lines, l => l.Contains("Localization Error!", StringComparison.Ordinal));
        var config = gm.config;
        var localization = gm.localization;

        gm.init();

        Assert.Same(config, gm.config);
        Assert.Same(localization, gm.localization);
        Assert.False(gm.isInit);
    }

    [Fact]
    public void The_queue_starts_modules_in_order_and_waits_for_one_that_is_ready_later()
    {
        using var game = new TestGame();
        var gm = game.gameManager;
        // init builds these two, but this test goes round it to run a queue of its own, so they
        // are put in place by hand before the queue runs.
        gm.adManager = new AdManager();
        gm.userData = new UserData();
        var trace = new List<string>();
        // This module records its start but raises OnInit only when Ready is called, as a module
        // waiting for an outside answer would.
        var later = new FakeModule("b", trace, readyAtOnce: false);
        foreach (var m in new[] { new FakeModule("a", trace), later, new FakeModule("c", trace) })
        {
            gm.moduleQueue.Enqueue(m);
        }
        var completions = 0;
        gm.OnInit += () => completions++;

        // "a" answers within its own init, so "b" starts during the same call. "b" stays silent,
        // so the call returns with "c" still waiting.
        gm.loadModuleQueue();
        Assert.Equal(["a", "b"], trace);
        Assert.False(gm.isInit);
        Assert.Equal(0, completions);

        // The answer itself drives the queue on: "c" starts and start-up completes inside this
        // call, with no frame stepped.
        later.Ready();
        Assert.Equal(["a", "b", "c"], trace);
        Assert.True(gm.isInit);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Configuration_starts_first_then_analytics_which_holds_the_rest_of_the_queue_in_order()
    {
        using var game = new TestGame();
        var gm = game.gameManager;
        using var log = Log.Capture();

        gm.init();

        // Analytics answers in a later frame: by then configuration has run, and nothing after analytics has.
        Assert.NotNull(gm.config.adUnits);
        // Configuration and analytics have been started and are gone from the queue; the four left
        // must stand in this order.
        Assert.Equal(
            [typeof(AdManager), typeof(DatabaseManagerMobile), typeof(Quietbrook.Game.Content.LocalizationManager), typeof(UserData)],
            gm.moduleQueue.Select(m => m.GetType()));
        Assert.DoesNotContain("Ads init start", log.Lines);
        // Analytics answers in the next frame, the advertising module at the end of the one after.
        game.Step();
        game.Step();
        Assert.True(gm.isInit);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_returning_offer_wall_player_has_the_referrer_pushed_again_at_the_end_of_start_up(bool returning, bool pushed)
    {
        using var game = new TestGame();
        if (returning)
        {
            var profile = new UserProfileCordova
            {
                level = 2,
                options = new OptionsGame(),
                reffererInfo = new Quietbrook.Game.Analytics.ReffererInfo { src = "offerwall", player_id = "p-17", query = "src=offerwall&player_id=p-17" },
            };
            // The profile has to be on disk before init, because start-up reads it to tell a
            // returning player from a new one. In the other case nothing is saved and the player
            // counts as new.
            Persistence.SaveFixtures.Store(game.app.PersistentDataPath).Save(DatabaseManagerMobile.RecordName, profile, true);
        }
        // Registered before init so that the calls made during start-up are recorded.
        var client = new Analytics.RecordingAnalyticsClient(game.runtime.Dispatcher);
        game.runtime.SetService<Platform.Services.IAnalyticsClient>(client);

        game.gameManager.init();
        game.Step();
        game.Step();

        Assert.True(game.gameManager.isInit);
        Assert.Equal(!returning, game.gameManager.isNewUser);
        // Both values come from the saved referrer: player_id becomes the user id and src the
        // property. A new player has no referrer, so neither call may appear.
        Assert.Equal(pushed, client.calls.Contains("userId p-17"));
        Assert.Equal(pushed, client.calls.Contains("property src=offerwall"));
    }

    [Fact]
    public void A_module_that_cannot_read_what_the_game_needs_ends_start_up_with_one_line_and_a_quit()
    {
        using var game = new TestGame();
        var gm = game.gameManager;
        gm.adManager = new AdManager();
        gm.userData = new UserData();
        var trace = new List<string>();
        gm.moduleQueue.Enqueue(new FakeModule("a", trace));
        gm.moduleQueue.Enqueue(new ThrowingModule());
        gm.moduleQueue.Enqueue(new FakeModule("c", trace));
        using var log = Log.Capture();

        // The exception must not come out of this call. The queue turns it into a log line, a quit
        // request and exit code 1, and "c" is never started.
        gm.loadModuleQueue();

        Assert.Equal(["a"], trace);
        Assert.False(gm.isInit);
        Assert.True(game.app.QuitRequested);
        Assert.Equal(1, game.app.ExitCode);
        // The line is a fixed beginning followed by the exception's message, and Assert.Single
        // also proves that nothing else was logged.
        Assert.Equal("The game cannot start: Localization Error!: the English table could not be read: x is a named pipe, not a regular file",
            Assert.Single(log.Lines));
    }

    /// <summary>
    /// Fails in init in place of answering. The event is there because the interface asks for it;
    /// init reads it only so that it counts as used, and it is never raised.
    /// </summary>
    private sealed class ThrowingModule : Imodule
    {
        public event Action? OnInit;

        public void init()
        {
            _ = OnInit;
            throw new InvalidDataException("Localization Error!: the English table could not be read: x is a named pipe, not a regular file");
        }
    }

    /// <summary>
    /// The limit lies between 5 and 6: level 5 can still be played, and 6 is the first value that
    /// counts as past the end.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    public void Past_level_five_there_is_no_level_left(int level, bool max)
    {
        using var game = new TestGame();
        game.gameManager.init();
        game.Step();
        // userData exists from init on, so the level can be set here although a single frame does
        // not complete start-up.
        game.gameManager.userData.level = level;
        Assert.Equal(max, game.gameManager.isMaxLevel());
    }

    [Fact]
    public void The_game_manager_finds_the_sound_manager_and_survives_a_scene_load()
    {
        using var game = new TestGame();
        var gm = game.gameManager;
        Assert.NotNull(gm._soundManager);
        Assert.Same(game.runtime.Find("SoundManager")!.GetComponent<SoundManager>(), gm._soundManager);
        Assert.Same(gm, GameManager.Instance);

        // An empty scene is enough, since only what outlives the change of scene matters. Loading
        // is asynchronous, so a frame is run for it to happen.
        game.runtime.Scenes.Register("Main", _ => { });
        game.runtime.Scenes.LoadSceneAsync("Main");
        new HeadlessHost(game.runtime).Step();

        Assert.Same(gm, GameManager.Instance);
        Assert.True(gm != null);
    }

    /// <summary>
    /// Writes its name to the shared trace when it is started, so the list shows the order across
    /// several modules. By default it answers at once; with readyAtOnce false the test decides
    /// when, through Ready.
    /// </summary>
    private sealed class FakeModule(string name, List<string> trace, bool readyAtOnce = true) : Imodule
    {
        public event Action? OnInit;

        public void init()
        {
            trace.Add(name);
            if (readyAtOnce)
            {
                OnInit?.Invoke();
            }
        }

        public void Ready() => OnInit?.Invoke();
    }
}
