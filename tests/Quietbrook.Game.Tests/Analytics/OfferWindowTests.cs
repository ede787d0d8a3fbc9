/*
 * Plays a level-five win on the board as an offer-wall player and checks which window opens, what
 * the offer server hears, and what the events, the save and the opened addresses hold afterwards.
 * One instance owns one world, one HTTP client and one server; a test that needs other answers,
 * resources or level limits builds a second instance and disposes it itself. WinLevelFive brings
 * the world to the milestone window, a button press starts the postback, and RunUntil or Run
 * carries the game on until its effects can be read.
 */
using System.Diagnostics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>The offer windows at the five-level milestone of an offer-wall player, on the board, against a local offer server.</summary>
public sealed class OfferWindowTests : IDisposable
{
    /// <summary>
    /// Resource folder beside the test assembly, used in place of the shipped resources together
    /// with a level limit of 6, so that a level is left after the fifth.
    /// </summary>
    private static string Longer => Path.Combine(AppContext.BaseDirectory, "Fixtures", "longer");

    private readonly IPostbackServer _server;
    private readonly SceneWorld _w;
    private readonly HttpGetClient _http;

    public OfferWindowTests() : this([200])
    {
    }

    /// <summary>
    /// Private because xUnit creates a test class through a single public constructor; tests call
    /// it for their own worlds. The last status in the array repeats, so [500] makes every attempt
    /// fail.
    /// </summary>
    private OfferWindowTests(int[] statuses, string? resources = null, int maxLevel = GameManager.MAX_LEVEL)
        : this(new PostbackServer(statuses), resources, maxLevel)
    {
    }

    private OfferWindowTests(IPostbackServer server, string? resources = null, int maxLevel = GameManager.MAX_LEVEL)
    {
        _server = server;
        _w = new SceneWorld(resources ?? TestGame.ShippedResources, level: 5);
        _w.game.maxLevel = maxLevel;
        // The offer server's address is the one option answered; other lookups return null.
        _w.runtime.SetService(new GameSettings(o => o == "--offer-server" ? _server.baseUrl : null, _ => null));
        _http = new HttpGetClient(_w.runtime.Dispatcher);
        _w.runtime.SetService(_http);
        // Addresses the game opens land in this list instead of a browser. The property's
        // initializer runs before the constructor body, so the list already exists here.
        _w.app.UrlOpener = opened.Add;
        // Marks the player as coming from the offer wall; p1 is the playerId expected in the
        // request.
        _w.game.userData.reffererInfo.parse("src=offerwall&player_id=p1");
        // Simulated time stands still while a request is on the wire.
        _w.afterStep = () =>
        {
            // Holds the step for at most 30 real seconds. Running out does not fail here; the test
            // then fails on its own condition or assertion.
            var wall = Stopwatch.StartNew();
            while (_http.InFlight > 0 && wall.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(1);
            }
        };
    }

    private List<string> opened { get; } = new();

    /// <summary>Level 5 won, the win window's button pressed: the milestone's window opens.</summary>
    private BaseWindow WinLevelFive(string expected)
    {
        _w.BeginLevel();
        _w.Run(1.1);
        _w.board.winLevel();
        var win = _w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(win)));
        return _w.WaitForWindow(expected);
    }

    /// <summary>
    /// Requires TryPress to accept the press. Tests about repeated or late presses invoke m_OnClick
    /// directly instead, so the window's handler runs and has to refuse by itself.
    /// </summary>
    private static void Press(BaseWindow w, string button) =>
        Assert.True(ScreenPresses.TryPress(w.Transform.Find(button)!.SceneObject.GetComponent<ButtonSound>()));

    /// <summary>
    /// The name alone is not enough, as the top window may already have had its scene object
    /// destroyed.
    /// </summary>
    private bool LoaderShown() => _w.Top?.Name == FactoryPanel.LOADER && !_w.Top.SceneObject.Destroyed;

    [Fact]
    public void After_level_five_the_no_more_levels_offer_reports_once_then_the_last_window_and_the_companion_follow()
    {
        var offer = WinLevelFive(FactoryPanel.OFFER_NO_LEVELS);

        Press(offer, "ButtonOtherGame");
        _w.RunUntil(() => _w.Top?.Name == FactoryPanel.NO_LEVELS);

        var request = Assert.Single(_server.requests);
        // The transaction id is made anew for each run, so the request is checked on both sides of
        // it.
        Assert.StartsWith("/postback/marten?playerId=p1&transactionId=", request, StringComparison.Ordinal);
        Assert.EndsWith("&payout=100&offerId=quietbrook_1", request, StringComparison.Ordinal);
        Assert.Single(_w.Events(), e => e.StartsWith("OfferPayComplete ", StringComparison.Ordinal));
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.quietbrook.companion"], opened);
        Assert.Equal("complete", _w.game.userData.reffererInfo.offerInform[0].status);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_press_of_the_no_more_levels_offer_reports_nothing_more(bool whileTheFirstRuns)
    {
        var offer = WinLevelFive(FactoryPanel.OFFER_NO_LEVELS);
        var button = offer.Transform.Find("ButtonOtherGame")!.SceneObject.GetComponent<ButtonSound>()!;
        // The first press. In the true case the second follows with no frame between them, while
        // the postback is still running; in the false case the window has already been
        // deactivated.
        button.m_OnClick.Invoke();
        if (!whileTheFirstRuns)
        {
            _w.RunUntil(() => offer.IsDeactivated);
        }

        button.m_OnClick.Invoke();
        // One simulated second gives a wrongly started request time to leave; the step hook then
        // waits for it to reach the server.
        _w.Run(1);

        Assert.Single(_server.requests);
        Assert.Single(_w.game.userData.reffererInfo.offerInform);
    }

    [Fact]
    public void A_press_on_the_no_more_levels_offer_while_another_window_replaces_it_reports_nothing()
    {
        var offer = WinLevelFive(FactoryPanel.OFFER_NO_LEVELS);
        _w.popUps.show(FactoryPanel.NO_LEVELS, false, null, []);
        // Confirms the situation under test: the offer has given way to the other window before
        // its button is invoked.
        Assert.True(offer.IsDeactivated);

        offer.Transform.Find("ButtonOtherGame")!.SceneObject.GetComponent<ButtonSound>()!.m_OnClick.Invoke();
        _w.Run(1);

        Assert.Empty(_server.requests);
    }

    [Fact]
    public void With_a_failing_server_the_loader_stays_for_three_attempts_then_the_game_goes_on()
    {
        using var failing = new OfferWindowTests([500]);
        var offer = failing.WinLevelFive(FactoryPanel.OFFER_NO_LEVELS);

        Press(offer, "ButtonOtherGame");
        // Counted inside the wait's condition, so it measures time in frames: two pauses of 5 s at
        // 60 frames a second make 600, and 598 to 605 is accepted.
        var loaderSeen = 0;
        failing._w.RunUntil(() =>
        {
            if (failing.LoaderShown())
            {
                loaderSeen++;
            }
            return failing._w.Top?.Name == FactoryPanel.NO_LEVELS;
        }, 15);

        Assert.Equal(3, failing._server.requests.Count);
        // Each attempt of a fresh postback carries a new transaction id, unlike an owed one, which
        // keeps its id through its attempts.
        Assert.Equal(3, failing._server.requests.Select(PostbackRig.TransactionIdIn).Distinct().Count());
        // The loader covered the whole postback: two retries of 5 s each.
        Assert.InRange(loaderSeen, 10 * 60 - 2, 10 * 60 + 5);
        Assert.Single(failing._w.Events(), e => e.StartsWith("OfferPayError ", StringComparison.Ordinal));
        Assert.Equal("error", failing._w.game.userData.reffererInfo.offerInform[0].status);
    }

    [Theory]
    [InlineData(200, "complete")]
    [InlineData(500, "error")]
    public void The_offer_s_final_status_is_in_the_save_as_soon_as_the_postback_ends(int status, string saved)
    {
        using var world = new OfferWindowTests([status]);
        var offer = world.WinLevelFive(FactoryPanel.OFFER_NO_LEVELS);
        var save = Path.Combine(world._w.app.PersistentDataPath, "UserData");
        // The baseline: the save holds no offer before the press, so the entry found later comes
        // from this postback.
        Assert.Contains("\"offerInform\":[]", Game.Persistence.SaveFile.DecodeJson(save, GameSettings.Current.savePassphrase), StringComparison.Ordinal);

        Press(offer, "ButtonOtherGame");
        world._w.RunUntil(() => world._w.Top?.Name == FactoryPanel.NO_LEVELS, 15);

        // No level is left to win, so no later save would carry it: the postback's end must.
        var json = Game.Persistence.SaveFile.DecodeJson(save, GameSettings.Current.savePassphrase);
        // The whole entry is matched, which also shows that no transactionId stays in the save
        // once the postback has ended.
        Assert.Contains($"\"offerInform\":[{{\"id\":1,\"status\":\"{saved}\"}}]", json, StringComparison.Ordinal);
    }

    [Fact]
    public void A_redirect_to_a_file_address_is_the_server_s_answer_never_followed_and_the_game_goes_on()
    {
        // Every request gets the same 302, so a client that retried or came back would show up as
        // a second request.
        using var world = new OfferWindowTests(new RawPostbackServer(_ => RawPostbackServer.Response(302, "Location: file:///etc/passwd\r\n")));
        var offer = world.WinLevelFive(FactoryPanel.OFFER_NO_LEVELS);

        Press(offer, "ButtonOtherGame");
        world._w.RunUntil(() => world._w.Top?.Name == FactoryPanel.NO_LEVELS, 15);

        Assert.Single(world._server.requests);
        Assert.False(world.LoaderShown());
        // A 302 counts as an answer, so the offer ends as complete and no retry follows.
        Assert.Single(world._w.Events(), e => e.StartsWith("OfferPayComplete ", StringComparison.Ordinal));
        Assert.Equal("complete", world._w.game.userData.reffererInfo.offerInform[0].status);
    }

    [Theory]
    [InlineData("ButtonPlay", false)]
    [InlineData("ButtonOtherGame", true)]
    public void With_levels_left_the_offer_reports_then_the_next_level_begins(string button, bool companion)
    {
        // Level 6 exists and is allowed here, which is why the win leads to OFFER_MORE_LEVELS and
        // not to OFFER_NO_LEVELS.
        using var longer = new OfferWindowTests([200], Longer, maxLevel: 6);
        var offer = longer.WinLevelFive(FactoryPanel.OFFER_MORE_LEVELS);

        Press(offer, button);
        // Waiting for the loader first proves that it appeared; the later check that it is gone
        // would otherwise also pass if it had never been shown.
        longer._w.RunUntil(longer.LoaderShown);
        longer._w.RunUntil(() => offer.SceneObject.Destroyed);
        longer._w.Run(1.2);

        Assert.Single(longer._server.requests);
        Assert.False(longer.LoaderShown());
        // The next patient is met through the start window first.
        longer._w.BeginLevel();
        Assert.Null(longer._w.Top);
        Assert.Equal(6, longer._w.board.currentLevel?.level);
        // Both buttons report the offer, but ButtonOtherGame alone also opens the companion's
        // address.
        Assert.Equal(companion ? 1 : 0, longer.opened.Count);
    }

    [Fact]
    public void A_press_on_the_more_levels_offer_after_it_began_to_close_does_nothing()
    {
        using var longer = new OfferWindowTests([200], Longer, maxLevel: 6);
        var offer = longer.WinLevelFive(FactoryPanel.OFFER_MORE_LEVELS);
        var play = offer.Transform.Find("ButtonPlay")!.SceneObject.GetComponent<ButtonSound>()!;
        var other = offer.Transform.Find("ButtonOtherGame")!.SceneObject.GetComponent<ButtonSound>()!;
        play.m_OnClick.Invoke();
        // Deactivated means closing has begun; the window's object may still exist, so its buttons
        // can still be invoked.
        longer._w.RunUntil(() => offer.IsDeactivated);

        play.m_OnClick.Invoke();
        other.m_OnClick.Invoke();
        longer._w.Run(1);

        // The one request belongs to the first press. The empty list shows that the late
        // ButtonOtherGame press did not open the companion either.
        Assert.Single(longer._server.requests);
        Assert.Empty(longer.opened);
    }

    public void Dispose()
    {
        // Users go before what they use: the world, then its HTTP client, then the server that
        // client talks to.
        _w.Dispose();
        _http.Dispose();
        _server.Dispose();
    }
}
