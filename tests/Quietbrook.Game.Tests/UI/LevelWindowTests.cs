/*
 * Opens individual level windows in a WindowWorld at level 3, presses their buttons by object name
 * and checks what follows: raised game events, logged analytics, helper windows and the window's
 * own closing. Counters from _world.Count are taken before the press and called afterwards to read
 * the number so far. Time moves only when a test calls Run or host.Step, so assertions placed
 * between those calls pin down what happens at once, what waits a frame and what waits for the
 * closing to end. Every test gets its own world, since xUnit creates a new class instance for
 * each.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The level windows as built by their templates, pressed through their buttons' click bindings, with the advertising module in the form in which nothing loads.</summary>
public sealed class LevelWindowTests
{
    private readonly WindowWorld _world = new(level: 3);

    private T Open<T>(string name) where T : BaseWindow => _world.Open<T>(name);

    private static void Click(BaseWindow w, string button) => WindowWorld.Click(w, button);

    private BaseWindow? Find(string name) => _world.Find(name);

    [Fact]
    public void The_start_window_closes_on_play_and_tells_its_onHide_half_a_second_later()
    {
        var w = Open<StartLevelPanel>(FactoryPanel.START_LEVEL_PANEL);
        var hidden = 0;
        w.onHide += () => hidden++;
        Assert.Equal("Patient 3", w.patientCaption!.Value);

        Click(w, "ButtonPlay");

        Assert.True(w.IsDeactivated);
        // 0.45 s is just short of the half second and the further 0.1 s passes it, so the two
        // checks bracket the moment at which onHide is raised.
        _world.Run(0.45);
        Assert.Equal(0, hidden);
        _world.Run(0.1);
        Assert.Equal(1, hidden);
        Assert.True(w.SceneObject.Destroyed);
        Assert.Contains("event LevelStart level=\"3\"", _world.events);
        // The press that starts the level also counts it as seen in the saved analytics, once.
        Assert.Equal(1, _world.gm.userData.reffererInfo.getAnalyticsParametr(AnalyticsParametr.TotalLevelSeen)!.count);
    }

    [Fact]
    public void The_win_window_moves_on_without_an_advertisement_when_none_is_loaded()
    {
        var next = _world.Count(GameEvents.NEXT_LEVEL);
        var closed = _world.Count(GameEvents.CLOSE_PANEL);
        var w = Open<WinLevelPanel>(FactoryPanel.WIN_LEVEL_PANEL);
        using var log = Log.Capture();

        Click(w, "ButtonNext");

        // Before any frame has run, the loader is up and both advertisement events are logged, yet
        // NEXT_LEVEL has not been raised.
        var loader = Find(FactoryPanel.LOADER);
        Assert.NotNull(loader);
        Assert.True(loader.showOnly);
        Assert.Equal(0, next());
        Assert.Equal(
            ["event ShowInterstitialAd UnitID=\"\"", "event IsloadedFalseInterstitialAd UnitID=\"\""],
            _world.events);
        Assert.Contains("RequestInterstitial isloaded false", log.Lines);

        // The follow-up waits for the dispatcher step and the end of that frame.
        _world.host.Step();
        Assert.Equal(1, next());
        Assert.True(loader.SceneObject.Destroyed);
        Assert.True(w.IsDeactivated);
        // CLOSE_PANEL belongs to the end of the closing, not its start: it is still 0 while the
        // window is merely deactivated, and becomes 1 once the window is destroyed.
        Assert.Equal(0, closed());

        _world.Run(0.55);
        Assert.True(w.SceneObject.Destroyed);
        Assert.Equal(1, closed());

        // Its handlers came off the interstitial controller with the follow-up.
        _world.gm.adManager.requestInterstitial.show();
        _world.Run(0.1);
        Assert.Equal(1, next());
    }

    [Fact]
    public void The_lose_window_tells_the_player_that_no_video_is_available_and_stays()
    {
        // CLOSE_PANEL and CONTINUE are both expected to stay at 0: the notice comes and goes
        // without closing the lose window or resuming the level.
        var closed = _world.Count(GameEvents.CLOSE_PANEL);
        var resumed = _world.Count(GameEvents.CONTINUE);
        var w = Open<LooseLevelPanel>(FactoryPanel.LOOSE_LEVEL);

        Click(w, "ButtonContinue");

        Assert.Equal(
            ["event ShowRewardedAd UnitID=\"\"", "event IsloadedFalseRewardedAd UnitID=\"\""],
            _world.events);
        var notice = Assert.IsType<PopUpText>(Find(FactoryPanel.PopUpText));
        Assert.Equal(LooseLevelPanel.AdsUnavailableText, notice.text!.Value);
        Assert.Equal("Ads are temporarily unavailable", notice.text.Value);
        Assert.Equal("You can start the conversation over.", notice.wayOn!.Value);
        Assert.True(notice.wayOn.IsActiveAndEnabled);
        // The notice has been created but no frame has run, so its fade still stands at 0.
        Assert.Equal(0f, notice.countFade);
        Assert.True(notice.showOnly);
        // A later place in the window list means the notice lies over the lose window.
        Assert.True(_world.Windows().IndexOf(notice) > _world.Windows().IndexOf(w));
        _world.host.Step();
        Assert.True(Find(FactoryPanel.LOADER) is null);
        Assert.False(w.IsDeactivated);

        // Half a second in, a second fully shown, half a second out: gone about 2 s after it opened.
        _world.Run(1.85);
        Assert.False(notice.SceneObject.Destroyed);
        _world.Run(0.2);
        Assert.True(notice.SceneObject.Destroyed);
        Assert.Equal(0, closed());
        // The notice was opened as showOnly, so the lose window is still the current one after the
        // notice has gone.
        Assert.Same(w, _world.popUp.CurrentWindow);
        Assert.True(w.IsOpen);
        Assert.Equal(0, resumed());

        // The player may try again.
        Click(w, "ButtonContinue");
        Assert.IsType<PopUpText>(Find(FactoryPanel.PopUpText));
    }

    [Fact]
    public void Giving_up_raises_ONNOTHANKS_once_however_often_it_is_pressed()
    {
        // Counts one signal across three presses: two in the same frame and one 0.2 s into the
        // closing. The press on ButtonContinue then checks that the other button is dead as well,
        // since a live one would log a RewardedAd event.
        var gaveUp = _world.Count(GameEvents.ONNOTHNAKS);
        var w = Open<LooseLevelPanel>(FactoryPanel.LOOSE_LEVEL);

        Click(w, "ButtonNoThanks");
        Click(w, "ButtonNoThanks");
        _world.Run(0.2);
        Click(w, "ButtonNoThanks");
        Click(w, "ButtonContinue");
        _world.Run(0.4);

        Assert.Equal(1, gaveUp());
        Assert.True(w.SceneObject.Destroyed);
        Assert.DoesNotContain(_world.events, e => e.Contains("RewardedAd", StringComparison.Ordinal));
    }

    /// <summary>
    /// Window, button, and the start of the event that a live press would log. An empty third value
    /// means there is no such event to look for, and the test then relies on the signal counters
    /// alone.
    /// </summary>
    public static TheoryData<string, string, string> ClosingWindows => new()
    {
        { FactoryPanel.START_LEVEL_PANEL, "ButtonPlay", "event LevelStart" },
        { FactoryPanel.WIN_LEVEL_PANEL, "ButtonNext", "event ShowInterstitialAd" },
        { FactoryPanel.LOOSE_LEVEL, "ButtonContinue", "event ShowRewardedAd" },
        { FactoryPanel.LOOSE_LEVEL, "ButtonNoThanks", "" },
    };

    [Theory]
    [MemberData(nameof(ClosingWindows))]
    public void A_window_that_has_started_closing_ignores_its_buttons(string window, string button, string loggedByPress)
    {
        // ToList makes the counters now, before the window opens. Left lazy, the Select would call
        // Count first inside Assert.All, after the press, and would miss whatever the press had
        // raised.
        var signals = new[] { GameEvents.NEXT_LEVEL, GameEvents.CONTINUE, GameEvents.ONNOTHNAKS }.Select(_world.Count).ToList();
        var w = Open<BaseWindow>(window);
        // Starts the closing directly, without a button, so that the press below is the first one
        // the window receives.
        w.OnDeactivated(false);

        Click(w, button);
        // 0.6 s outlasts the half-second closing, so a delayed reaction to the press would also be
        // caught.
        _world.Run(0.6);

        Assert.All(signals, raised => Assert.Equal(0, raised()));
        Assert.Null(Find(FactoryPanel.LOADER));
        Assert.Null(Find(FactoryPanel.PopUpText));
        if (loggedByPress.Length > 0)
        {
            Assert.DoesNotContain(_world.events, e => e.StartsWith(loggedByPress, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_no_more_levels_window_opens_the_companion_store_page_and_stays()
    {
        var w = Open<NoMoreLevels>(FactoryPanel.NO_LEVELS);
        using var log = Log.Capture();

        Click(w, "ButtonOtherGame");

        // Single also proves that one press opened exactly one page.
        Assert.Equal(new Uri("https://play.google.com/store/apps/details?id=com.quietbrook.companion"), new Uri(Assert.Single(_world.opened)));
        Assert.Equal(["START LAUNCH", "OPEN URL", "Companion: opened the store's web page: https://play.google.com/store/apps/details?id=com.quietbrook.companion"], log.Lines);
        Assert.False(w.IsDeactivated);
    }

    [Fact]
    public void The_win_window_opens_with_the_level_win_sound()
    {
        // The window is opened, left to finish appearing and then closed. The whole list is
        // compared, so an additional sound or a different order fails as well.
        var w = _world.popUp.show(FactoryPanel.WIN_LEVEL_PANEL, false, null, []);
        _world.Run(0.6);
        w.OnDeactivated(false);

        Assert.Equal(["sfx_levelwin", "sfx_window"], _world.sounds.played);
    }
}
