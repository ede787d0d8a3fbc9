/*
 * Plays the built game headless from its first start and checks what leaves the process: output,
 * logged events, saved files and the postbacks that reach a local HTTP server. Run starts the game
 * with the referrer and offer server variables cleared, and Events asks the executable's own
 * events command what was recorded in the same data folder. Tests that start the game twice rely
 * on that shared folder to make the second start a returning player's. Files that stand for a
 * setting or a referrer must be written before the game starts.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The road from the splash through the executable: referrer sources, the offer postback to a local server, the back key.</summary>
[Trait("Tier", "Process")]
public sealed class StartupRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    /// <summary>
    /// The pattern is anchored at both ends, so a missing, extra or reordered parameter fails. The
    /// playerId p1 comes from player_id=p1 in the referrer the tests pass, gaid may be empty, and
    /// group 1 captures the transaction id, a GUID in lower-case hex.
    /// </summary>
    private static readonly Regex Postback = new(
        "^/postback/marten\\?playerId=p1&transactionId=([0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12})&gaid=[^&]*&payout=100&offerId=quietbrook_1$");

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, theory rows included, has its
    /// own folder, and only runs within one case share it.
    /// </summary>
    private readonly string _dir = GameProcess.TempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int code, string stdout, string stderr) Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        // The developer's own shell must not choose the referrer or the offer server.
        var env = new Dictionary<string, string?> { ["QUIETBROOK_REFERRER"] = null, ["QUIETBROOK_OFFER_SERVER"] = null };
        // Applied after the two nulls, so a value the test passes replaces the cleared one.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            env[k] = v;
        }
        // These runs read the game's information lines, which the terminal shows only with --verbose
        // (every line, as player.log keeps them).
        return GameProcess.RunWith(env, Limit, ["--verbose", .. args]);
    }

    /// <summary>
    /// Runs the events command once the game has ended and cuts each line after its first space, so
    /// that tests can compare from the event's name on. A line without a space stays whole, as
    /// IndexOf gives -1 and the slice then starts at 0.
    /// </summary>
    private string[] Events()
    {
        var (code, stdout, err) = GameProcess.Run(Limit, "events", "--data-dir", _dir, "--last", "1000");
        Assert.True(code == 0, err);
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l[(l.IndexOf(' ') + 1)..])
            .ToArray();
    }

    [Fact]
    public void A_first_start_from_the_offer_wall_is_asked_about_ads_and_reports_level_five_once_then_a_second_start_is_not_asked()
    {
        using var server = new LoopbackServer(200);

        var (code, stdout, err) = Run(null, "--data-dir", _dir, "--headless", "--autoplay", "right",
            "--referrer", "src=offerwall&player_id=p1", "--offer-server", server.baseUrl);

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=5 levels_failed=0 ", stdout.Trim(), StringComparison.Ordinal);
        Assert.Single(Regex.Matches(err, "^New User$", RegexOptions.Multiline));
        Assert.Contains("autoplay: stopped at NoMoreLevels", err, StringComparison.Ordinal);
        // Assert.Single returns the one request for matching, and fails on none as well as on a
        // second postback.
        Assert.Matches(Postback, Assert.Single(server.requests));
        var events = Events();
        Assert.Single(events, e => e == "install_event");
        Assert.Single(events, e => e.StartsWith("OfferPayComplete transactionId=", StringComparison.Ordinal));
        // The bot keeps ads general.
        Assert.Contains("\"npa\": 1", File.ReadAllText(Path.Combine(_dir, "prefs.json")), StringComparison.Ordinal);

        // Escape during the app-open ad is the ad's: it closes the ad and opens no exit window.
        var (again, _, err2) = Run(null, "--data-dir", _dir, "--headless", "--frames", "900", "--press", "ButtonOk@4,Key:Escape@6,ExitYes@8");

        Assert.True(again == 0, err2);
        Assert.DoesNotContain("New User", err2, StringComparison.Ordinal);
        Assert.Contains("Ad show: app-open unit", err2, StringComparison.Ordinal);
        // ExitYes is pressed two seconds after Escape, so finding no such button shows that the
        // exit window never opened.
        Assert.Contains("--press: no button 'ExitYes' could be pressed", err2, StringComparison.Ordinal);
        Assert.DoesNotContain("Leaving the game", err2, StringComparison.Ordinal);
        // On a second start the ads question is not shown, so its ButtonOk is not there to press
        // at 4.
        Assert.Contains("--press: no button 'ButtonOk' could be pressed", err2, StringComparison.Ordinal);
        // The events of both runs are in this folder, so a single install_event shows that the
        // second start added none.
        Assert.Single(Events(), e => e == "install_event");
    }

    [Fact]
    public void A_failing_offer_server_gets_three_requests_with_three_transaction_ids_and_the_game_goes_on()
    {
        using var server = new LoopbackServer(500);

        var (code, stdout, err) = Run(null, "--data-dir", _dir, "--headless", "--autoplay", "right",
            "--referrer", "src=offerwall&player_id=p1", "--offer-server", server.baseUrl);

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=5 ", stdout.Trim(), StringComparison.Ordinal);
        var requests = server.requests;
        Assert.Equal(3, requests.Count);
        Assert.All(requests, r => Assert.Matches(Postback, r));
        // Group 1 is the transaction id: three distinct values mean that each attempt made its own
        // instead of repeating the first.
        Assert.Equal(3, requests.Select(r => Postback.Match(r).Groups[1].Value).Distinct().Count());
        Assert.Single(Events(), e => e.StartsWith("OfferPayError ", StringComparison.Ordinal));
    }

    // Any answer below 400 is the offer paid, with one request (a redirect is never followed); 400 and up is a failed attempt.
    [Theory]
    [InlineData(201, 1, "OfferPayComplete ", "complete")]
    [InlineData(204, 1, "OfferPayComplete ", "complete")]
    [InlineData(302, 1, "OfferPayComplete ", "complete")]
    [InlineData(404, 3, "OfferPayError ", "error")]
    public void The_offer_servers_answer_decides_the_offers_status_and_how_often_it_is_asked(int status, int requests, string evt, string saved)
    {
        using var server = new LoopbackServer(status);

        var (code, stdout, err) = Run(null, "--data-dir", _dir, "--headless", "--autoplay", "right",
            "--referrer", "src=offerwall&player_id=p1", "--offer-server", server.baseUrl);

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=5 ", stdout.Trim(), StringComparison.Ordinal);
        Assert.Equal(requests, server.requests.Count);
        Assert.All(server.requests, r => Assert.Matches(Postback, r));
        Assert.Single(Events(), e => e.StartsWith(evt, StringComparison.Ordinal));
        // The status is read back from the UserData file through the save command, which shows
        // that the outcome was written to disk and not only logged.
        var (decoded, json, decodeErr) = GameProcess.Run(Limit, "save", "decode", Path.Combine(_dir, "UserData"), "--data-dir", _dir);
        Assert.True(decoded == 0, decodeErr);
        Assert.Contains($"\"status\":\"{saved}\"", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// The command line has no row here because the tests above already pass --offer-server.
    /// </summary>
    [Theory]
    [InlineData(Source.Environment)]
    [InlineData(Source.File)]
    public void The_offer_server_is_also_read_from_the_environment_and_the_settings_file(Source source)
    {
        using var server = new LoopbackServer(200);
        // Left null for the file case, so the environment variable stays cleared and only
        // settings.json can name the server.
        Dictionary<string, string>? env = null;
        if (source == Source.Environment)
        {
            env = new() { ["QUIETBROOK_OFFER_SERVER"] = server.baseUrl };
        }
        else
        {
            File.WriteAllText(Path.Combine(_dir, "settings.json"), $"{{\"offerServerBaseUrl\": \"{server.baseUrl}\"}}");
        }

        var (code, _, err) = Run(env, "--data-dir", _dir, "--headless", "--autoplay", "right", "--referrer", "src=offerwall&player_id=p1");

        Assert.True(code == 0, err);
        Assert.Matches(Postback, Assert.Single(server.requests));
    }

    /// <summary>
    /// Public because public theory methods take it as a parameter; with a narrower access they
    /// would not compile.
    /// </summary>
    public enum Source
    {
        CommandLine,
        Environment,
        File,
    }

    // The referrer by the road the source names: an option added to args, the environment returned, or the file.
    private Dictionary<string, string>? GiveReferrer(Source source, string referrer, List<string> args)
    {
        switch (source)
        {
            case Source.CommandLine:
                // Changes the caller's list, so GiveReferrer has to be called before args is
                // spread into Run.
                args.AddRange(["--referrer", referrer]);
                return null;
            case Source.Environment:
                return new() { ["QUIETBROOK_REFERRER"] = referrer };
            default:
                File.WriteAllText(Path.Combine(_dir, "install_referrer.txt"), referrer + "\n");
                return null;
        }
    }

    [Theory]
    [InlineData(Source.CommandLine)]
    [InlineData(Source.Environment)]
    [InlineData(Source.File)]
    public void Each_referrer_source_reaches_the_game(Source source)
    {
        const string referrer = "src=offerwall&player_id=p9";
        var args = new List<string> { "--data-dir", _dir, "--headless", "--frames", "400" };
        var env = GiveReferrer(source, referrer, args);

        var (code, _, err) = Run(env, [.. args]);

        Assert.True(code == 0, err);
        // Compares whole trimmed lines, so the referrer must stand on a line of its own,
        // unaltered, and not merely appear inside another message.
        Assert.Contains(referrer, err.Split('\n').Select(l => l.Trim()));
        Assert.Single(Events(), e => e == "install_event");
    }

    [Theory]
    [InlineData(Source.CommandLine)]
    [InlineData(Source.Environment)]
    [InlineData(Source.File)]
    public void A_hostile_referrer_and_press_name_reach_the_log_escaped_and_cut_never_as_lines_of_their_own(Source source)
    {
        // Holds three kinds of line break, with text after the first that would pass for an event
        // if it began a line, and then 20,000 characters to force the cut.
        var referrer = "src=offerwall&player_id=p9\nOfferPayComplete forged\r\u2028" + new string('x', 20_000);
        var args = new List<string> { "--data-dir", _dir, "--headless", "--frames", "400", "--press", "Nope\nButtonOk forged@1" };
        var env = GiveReferrer(source, referrer, args);

        var (code, _, err) = Run(env, [.. args]);

        Assert.True(code == 0, err);
        var log = File.ReadAllLines(Path.Combine(_dir, "player.log"));
        // ReadAllLines splits at a raw \n or \r, so an unescaped break would put the forged text
        // at the start of a line, where this check finds it. It does not split at U+2028; the
        // StartsWith check on the escaped text below covers that one.
        Assert.DoesNotContain(log, l => l.StartsWith("OfferPayComplete", StringComparison.Ordinal) || l.StartsWith("ButtonOk", StringComparison.Ordinal));
        var line = Assert.Single(log, l => l.StartsWith("src=offerwall", StringComparison.Ordinal));
        Assert.StartsWith("src=offerwall&player_id=p9\\nOfferPayComplete forged\\r\\u2028xxx", line, StringComparison.Ordinal);
        Assert.EndsWith("more characters cut)", line, StringComparison.Ordinal);
        // The range takes in the closing note about the cut, so more than 20,000 characters must
        // come down to about 500 plus that note.
        Assert.InRange(line.Length, 500, 600);
        Assert.Contains(log, l => l.StartsWith("--press: no button 'Nope\\nButtonOk forged'", StringComparison.Ordinal));
        // The referrer itself is kept whole: only its log line is cut.
        Assert.Single(Events(), e => e == "install_event");
    }

    [Fact]
    public void Escape_then_leave_quits_at_ten_seconds_with_exit_code_zero()
    {
        // 3000 frames are 50 seconds at 60 a second, far beyond the press at 10, so an ending near
        // 10 can only come from the exit window.
        var (code, stdout, err) = Run(null, "--data-dir", _dir, "--headless", "--frames", "3000", "--stats", "--press", "Key:Escape@8,ExitYes@10");

        Assert.True(code == 0, err);
        // Parsed with the invariant culture because sim_s uses a decimal point. If the figure is
        // missing, the group is empty and Parse throws, which fails the test.
        var seconds = double.Parse(Regex.Match(stdout, @"sim_s=(\d+\.\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The lower bound catches a game that already quits on Escape at 8, the upper one a game
        // that plays on after ExitYes.
        Assert.InRange(seconds, 10.0, 11.0);
        Assert.Contains("Leaving the game from the exit window.", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Window:OfferMoreLevels", "ButtonPlay")]
    [InlineData("Window:OfferNoMoreLevels", "ButtonOtherGame")]
    public void A_window_scene_opens_that_window_ready_to_be_pressed(string scene, string button)
    {
        // "More games" opens the companion's store page: through a stand-in opener, not the real one.
        var opener = GameProcess.StandInOpener(_dir, out _).ToDictionary(e => e.Key, e => e.Value!);
        var (code, _, err) = Run(opener, "--data-dir", _dir, "--headless", "--frames", "300", "--scene", scene, "--press", button + "@2");

        Assert.True(code == 0, err);
        // A press that finds no button is only logged and leaves the exit code at 0, so this line
        // is what shows that the window was open with its button in place.
        Assert.DoesNotContain("--press: no button", err, StringComparison.Ordinal);
        // No offer server is set: the press's postback fails at once.
        Assert.Contains("no offer server is set", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_press_of_an_unknown_key_fails_with_a_one_line_message()
    {
        // "Esc" is close to the valid name Escape but is not accepted for it. The run has no
        // --frames because the option itself must end it.
        var (code, _, err) = Run(null, "--data-dir", _dir, "--headless", "--press", "Key:Esc@8");

        Assert.Equal(1, code);
        Assert.Contains("quietbrook: option --press names no key: 'Esc'", err, StringComparison.Ordinal);
    }
}
