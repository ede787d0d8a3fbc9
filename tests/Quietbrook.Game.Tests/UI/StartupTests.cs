/*
 * Drives the game's start-up headless and checks what a player meets on the way from the splash to
 * "Main". Most tests build a StartupWorld on a temporary data folder with a scripted referrer
 * client, step frames until a scene or the consent window appears, press buttons, then read the
 * preferences, the log and the recorded analytics. Tests of returning players build further worlds
 * on the same folder, so a later world loads what an earlier one saved. Times are simulated
 * seconds, counted in frames of a sixtieth.
 */
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Persistence;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The road from the splash to "Main": new players, returning players, and services that answer late or never.</summary>
public sealed class StartupTests : IDisposable
{
    private const string OfferwallReferrer = "src=offerwall&player_id=p1&campaign=spring";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so worlds share saved data only
    /// within one test.
    /// </summary>
    private readonly TempDir _dir = new();

    /// <summary>
    /// Builds a world whose referrer client gives the answer in the frame after a fetch; with null
    /// it stays silent until a test calls AnswerLate. The player is new only while the folder holds
    /// no save, so call this first in a test.
    /// </summary>
    private StartupWorld NewPlayer(ReferrerInformation? answer, out ScriptedReferrer referrer)
    {
        // A lambda can't capture an out parameter, hence this local. StartupWorld calls the
        // factory inside its constructor, so the local is set by the time it is copied out.
        ScriptedReferrer? made = null;
        var world = new StartupWorld(_dir.path, d => made = new ScriptedReferrer(d, answer));
        referrer = made!;
        return world;
    }

    [Fact]
    public void The_splash_stays_three_seconds_of_real_time_even_with_the_game_paused_then_the_preloader_follows()
    {
        var w = NewPlayer(new ReferrerInformation("", "", false), out _);
        // Scaled time stands still from here on, while w.now reads unscaled time. A splash that
        // counted scaled seconds would never end, and RunUntil would fail after 20 s.
        w.runtime.Time.TimeScale = 0f;

        w.RunUntil(() => w.scene != StartupScenes.SplashName);

        Assert.Equal(StartupScenes.PreloaderName, w.scene);
        // The slack of 0.05 s is three frames at 60 a second.
        Assert.InRange(w.now, 3.0, 3.05);
    }

    [Fact]
    public void An_offer_wall_player_is_parsed_saved_at_once_asked_about_ads_and_reaches_Main_once()
    {
        // Capture starts before the world is built, because the constructor already runs the first
        // frame.
        using var log = Log.Capture();
        var w = NewPlayer(new ReferrerInformation(OfferwallReferrer, "", false), out var referrer);

        var consent = w.WaitForWindow(FactoryPanel.ADS_REQUEST);

        Assert.Contains("New User", log.Lines);
        Assert.Contains(OfferwallReferrer, log.Lines);
        Assert.Equal(1, referrer.fetches);
        Assert.Equal("p1", w.game.userData.reffererInfo.player_id);
        Assert.Single(w.Events("install_event"));
        Assert.Contains("userId p1", w.analytics.calls);
        // Saved once parsed: a player who leaves before a level is won keeps the attribution.
        Assert.Contains("\"reffererInfo\":{\"src\":\"offerwall\",\"player_id\":\"p1\"", SaveFile.DecodeJson(Path.Combine(_dir.path, "UserData"), SaveFixtures.Passphrase));
        Assert.Equal(0, w.mainLoads);
        // The first answer is the one: a second is not heard.
        referrer.AnswerLate(new ReferrerInformation("src=offerwall&player_id=p2", "", false));
        Assert.Equal("p1", w.game.userData.reffererInfo.player_id);

        StartupWorld.Click(consent, "ButtonOk");
        w.RunUntil(() => w.scene == MainScene.Name);
        // Twelve more seconds outlast the ten-second answer limit, so a give-up timer still
        // running would show up as a second load of "Main".
        w.Run(12);

        Assert.Equal(1, w.mainLoads);
        Assert.Equal(1, w.prefs.GetInt(AdsRequest.NpaKey));
    }

    [Fact]
    public void An_organic_install_says_so_in_the_log_instead_of_an_empty_line()
    {
        using var log = Log.Capture();
        var w = NewPlayer(new ReferrerInformation("", "", false), out _);

        w.WaitForWindow(FactoryPanel.ADS_REQUEST);

        Assert.Contains("Install referrer: none (an organic install)", log.Lines);
        // This overload compares whole lines, so it fails only on a line that is empty.
        Assert.DoesNotContain("", log.Lines);
    }

    /// <summary>
    /// ButtonOk stores 1 and ButtonNo stores -1. In the first row a second press that was heard
    /// would turn 1 into -1; in the last row both presses store the same value, so only the count
    /// of "Main" loads could tell them apart.
    /// </summary>
    [Theory]
    [InlineData("ButtonOk", "ButtonNo", 1)]
    [InlineData("ButtonNo", "ButtonOk", -1)]
    [InlineData("ButtonNo", "ButtonNo", -1)]
    public void Only_the_first_press_of_the_consent_window_counts(string first, string second, int npa)
    {
        var w = NewPlayer(new ReferrerInformation("", "", false), out _);
        var consent = w.WaitForWindow(FactoryPanel.ADS_REQUEST);

        StartupWorld.Click(consent, first);
        w.Run(0.2);
        // Click invokes the button's bindings directly, past any input blocking, so the window's
        // own handling has to ignore the second press.
        StartupWorld.Click(consent, second);
        w.RunUntil(() => w.scene == MainScene.Name);

        Assert.Equal(npa, w.prefs.GetInt(AdsRequest.NpaKey));
        Assert.Equal(1, w.mainLoads);
    }

    [Fact]
    public void The_loading_room_is_put_away_while_the_consent_window_opens_stays_and_fades_out()
    {
        var w = NewPlayer(new ReferrerInformation("", "", false), out _);
        var consent = w.WaitForWindow(FactoryPanel.ADS_REQUEST);
        var parts = w.runtime.Find("Preloader")!.GetComponent<Preloader>()!.loadingParts;
        Assert.Equal(["Title", "LoadingCaption", "LoadingTrack"], parts.Select(p => p.Name));
        // Reads the parts afresh at each call; one visible part is enough to count as shown.
        bool AnyShown() => parts.Any(p => p.ActiveInHierarchy);

        Assert.False(AnyShown());
        StartupWorld.Click(consent, "ButtonOk");
        var seen = false;
        // At most 60 frames, one second, for the fade; the loop ends early once the window is
        // destroyed.
        for (var i = 0; i < 60 && !consent.SceneObject.Destroyed; i++)
        {
            w.host.Step();
            // Looks after each step and only while the window still exists, so parts that return
            // in the very frame that destroys it don't count.
            seen |= !consent.SceneObject.Destroyed && AnyShown();
        }

        Assert.True(consent.SceneObject.Destroyed);
        Assert.False(seen, "the loading room showed through the consent window's fade-out");
    }

    [Fact]
    public void A_referrer_error_is_logged_and_the_consent_window_still_comes()
    {
        using var log = Log.Capture();
        var w = NewPlayer(new ReferrerInformation("", "store unavailable", true), out _);

        var consent = w.WaitForWindow(FactoryPanel.ADS_REQUEST);

        Assert.Contains("Deferred Deep Link Error! store unavailable Is Exception: True", log.Lines);
        Assert.Null(w.game.userData.reffererInfo.query);
        // The answer ended the wait: a player who takes their time is not given up on.
        w.Run(Preloader.AnswerLimit + 1);
        Assert.DoesNotContain(log.Lines, l => l.Contains("did not answer", StringComparison.Ordinal));
        var canvas = w.runtime.Find("Canvas")!.Transform;
        // Exactly one consent window may hang under the canvas; a give-up after the answer could
        // have opened another.
        Assert.Single(Enumerable.Range(0, canvas.ChildCount), i => canvas.GetChild(i).SceneObject.Name == FactoryPanel.ADS_REQUEST);
        StartupWorld.Click(consent, "ButtonNo");
        w.RunUntil(() => w.scene == MainScene.Name);
    }

    [Fact]
    public void A_referrer_client_that_never_answers_is_given_up_after_ten_seconds_with_one_line()
    {
        using var log = Log.Capture();
        var w = NewPlayer(null, out var referrer);
        w.RunUntil(() => w.scene == StartupScenes.PreloaderName);
        // The wait is measured from the preloader's first seen frame, not from the start of the
        // splash.
        var since = w.now;

        var consent = w.WaitForWindow(FactoryPanel.ADS_REQUEST);

        // The extra 0.7 s leaves room for the window to open, as WaitForWindow returns only once
        // it is fully open.
        Assert.InRange(w.now - since, Preloader.AnswerLimit, Preloader.AnswerLimit + 0.7);
        Assert.Single(log.Lines, l => l.Contains("did not answer within 10 s", StringComparison.Ordinal));
        // An answer that comes after all is no longer heard.
        referrer.AnswerLate(new ReferrerInformation(OfferwallReferrer, "", false));
        Assert.Null(w.game.userData.reffererInfo.query);
        StartupWorld.Click(consent, "ButtonOk");
        w.RunUntil(() => w.scene == MainScene.Name);
        // One second more, to catch a second load set off by the late answer.
        w.Run(1);
        Assert.Equal(1, w.mainLoads);
    }

    [Fact]
    public void A_returning_player_is_not_asked_again_and_the_referrer_is_not_fetched()
    {
        var first = NewPlayer(new ReferrerInformation("", "", false), out _);
        StartupWorld.Click(first.WaitForWindow(FactoryPanel.ADS_REQUEST), "ButtonOk");
        first.RunUntil(() => first.scene == MainScene.Name);

        ScriptedReferrer? again = null;
        // The same folder brings back the first world's save and preferences. The first world is
        // not stepped again, so it can't write over them.
        var second = new StartupWorld(_dir.path, d => again = new ScriptedReferrer(d, new ReferrerInformation("", "", false)));
        // Nothing is pressed in this run, so a consent window waiting for its answer would keep
        // "Main" from loading and fail here.
        second.RunUntil(() => second.scene == MainScene.Name, 30);

        Assert.False(second.game.isNewUser);
        Assert.Equal(0, again!.fetches);
        Assert.Equal(1, second.mainLoads);
        Assert.DoesNotContain(second.runtime.Scenes.Active!.Roots, o => o.Name == FactoryPanel.ADS_REQUEST);
    }

    [Fact]
    public void A_player_who_left_with_the_consent_window_open_is_asked_again_until_answered()
    {
        var first = NewPlayer(new ReferrerInformation("", "", false), out _);
        first.WaitForWindow(FactoryPanel.ADS_REQUEST);
        // The player quits here, with the question unanswered.

        ScriptedReferrer? again = null;
        var second = new StartupWorld(_dir.path, d => again = new ScriptedReferrer(d, new ReferrerInformation("", "", false)));
        var consent = second.WaitForWindow(FactoryPanel.ADS_REQUEST);

        // Being new and having answered are separate states: the first run left a save, so the
        // player is no longer new and no referrer is fetched, yet the question is still due.
        Assert.False(second.game.isNewUser);
        Assert.Equal(0, again!.fetches);
        Assert.Equal(0, second.mainLoads);
        StartupWorld.Click(consent, "ButtonNo");
        second.RunUntil(() => second.scene == MainScene.Name);
        Assert.Equal(-1, second.prefs.GetInt(AdsRequest.NpaKey));

        var third = new StartupWorld(_dir.path, d => new ScriptedReferrer(d, new ReferrerInformation("", "", false)));
        third.RunUntil(() => third.scene == MainScene.Name, 30);
        Assert.DoesNotContain(third.runtime.Scenes.Active!.Roots, o => o.Name == FactoryPanel.ADS_REQUEST);
    }

    [Fact]
    public void The_loading_bar_fills_in_at_most_ten_steps_a_step_every_0_15_s_and_stays_full()
    {
        // A client that never answers keeps the preloader waiting for ten seconds, long enough to
        // watch the bar for the three seconds below.
        var w = NewPlayer(null, out _);
        // Set while the splash is still up, so the bar's first step already draws the fixed value.
        w.runtime.Random = new Gameplay.FixedRandom(0f);
        w.RunUntil(() => w.scene == StartupScenes.PreloaderName);
        var bar = w.runtime.Find("LoadingBar")!.GetComponent<Image>()!;
        var steps = new List<(double at, float fill)>();
        var last = bar.FillAmount;

        // 180 frames are three seconds. Ten steps 0.15 s apart need about half of that; the rest
        // shows that the full bar no longer changes.
        for (var i = 0; i < 180; i++)
        {
            w.host.Step();
            if (bar.FillAmount != last)
            {
                last = bar.FillAmount;
                steps.Add((w.now, last));
            }
        }

        // The smallest step each time: ten of them.
        Assert.Equal(10, steps.Count);
        Assert.Equal(1f, bar.FillAmount);
        for (var i = 1; i < steps.Count; i++)
        {
            // A step shows only at a frame's end, so a gap may run one frame over 0.15 s, which is
            // itself nine frames; 1e-6 absorbs floating-point rounding.
            Assert.InRange(steps[i].at - steps[i - 1].at, 0.15 - 1e-6, 0.15 + 1.0 / 60 + 1e-6);
        }
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("Preloader")]
    [InlineData("Main")]
    public void The_back_key_opens_the_exit_window_in_every_scene(string scene)
    {
        // The world's constructor has already loaded the splash, so that case needs no further
        // steps. The unanswered consent window holds the game in "Preloader", and "Main" is ready
        // once its start window is on top.
        var w = NewPlayer(new ReferrerInformation("", "", false), out _);
        if (scene != StartupScenes.SplashName)
        {
            var consent = w.WaitForWindow(FactoryPanel.ADS_REQUEST);
            if (scene == MainScene.Name)
            {
                StartupWorld.Click(consent, "ButtonOk");
                w.RunUntil(() => w.scene == MainScene.Name && w.Top?.Name == FactoryPanel.START_LEVEL_PANEL);
            }
        }
        Assert.Equal(scene, w.scene);

        // The key is simulated between frames and takes effect in the step that follows.
        w.runtime.GetService<InputState>()!.SimulateKey(Key.Escape);
        w.host.Step();

        Assert.Equal(FactoryPanel.EXIT, w.Top?.Name);
    }

    [Fact]
    public void The_back_key_during_the_app_open_ad_is_the_ad_s_and_opens_no_exit_window()
    {
        // A first run answers the consent question, so no consent window stands in the way of the
        // ad in the second.
        var first = NewPlayer(new ReferrerInformation("", "", false), out _);
        StartupWorld.Click(first.WaitForWindow(FactoryPanel.ADS_REQUEST), "ButtonOk");
        first.RunUntil(() => first.scene == MainScene.Name);
        // The ad network needs a clock before the world exists, so its lambda captures this
        // variable. The clock must not be read until the assignment below, which comes after the
        // constructor's first frame.
        Runtime? runtime = null;
        using var house = new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.5 }, Quietbrook.Game.Ads.HouseCreatives.All, () => runtime!.Time.UnscaledTimeAsDouble);
        var w = new StartupWorld(_dir.path, d => new ScriptedReferrer(d, null), sdk: house);
        runtime = w.runtime;
        // The key must come while the ad is blocking input; pressed earlier, it would open the
        // exit window as in any scene.
        w.RunUntil(() => Quietbrook.Game.UI.AdLayer.BlocksInput(w.runtime), what: "the app-open ad");

        w.runtime.GetService<InputState>()!.SimulateKey(Key.Escape);
        w.host.Step();

        Assert.NotEqual(FactoryPanel.EXIT, w.Top?.Name);
        Assert.Null(w.game._popUpShow);
    }

    public void Dispose() => _dir.Dispose();
}
