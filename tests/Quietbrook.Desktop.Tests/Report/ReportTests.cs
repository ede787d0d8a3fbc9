/*
 * Runs the report inside the test process over small stores whose events and times are known, so
 * the expected figures can be worked out by hand. Most tests fill folders with
 * ReportFixtures.Player and then take one of two routes: Report goes through the command line to a
 * finished page, while ReportCommand.Build stops at the figures. Others keep a store open or copy
 * its files, to show that reading changes neither the database nor its log. The last two check the
 * page's colours and the parsing of repeated options.
 */
using System.Security.Cryptography;
using Quietbrook.Desktop.Cli;
using Quietbrook.Desktop.Report;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;
using static Quietbrook.Desktop.Tests.Report.ReportFixtures;

namespace Quietbrook.Desktop.Tests.Report;

public sealed class ReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the stores of one test are not
    /// seen by another.
    /// </summary>
    private readonly TestFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Sub(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Runs the command with the page outside the players folder, so that writing it leaves their
    /// listing alone. It adds --out itself, so a caller cannot give one: the parser refuses that
    /// option twice. When no page was written, html is empty, and a test can assert that.
    /// </summary>
    private (int code, string html, string stdout, string stderr) Report(params string[] args)
    {
        var outFile = Sub("out/report.html");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ReportCommand.Run(CommandLine.Parse(["report", .. args, "--out", outFile]), stdout, stderr,
            new TextResources(Path.Combine(TestFolder.RepositoryRoot(), "src/Quietbrook.Game/Resources")));
        return (code, File.Exists(outFile) ? File.ReadAllText(outFile) : "", stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Three players. The first wins level 1 after a continue, fails level 2 and replays it, pauses
    /// two hours, then fails, replays and wins level 2; the second fails level 1 and leaves; the
    /// third wins level 1 and goes straight on to win level 2, which logs no start of its own.
    /// </summary>
    private void TwoPlayers()
    {
        // The level goes in both as text and as a number, and both must land on the same level.
        // The 13 events here, 3 for b and 3 for c make the 19 the tests expect. The gap from 4.1
        // to 124 minutes is the pause that splits a's play into two sessions.
        Player(Sub("players/a"),
        [
            E(0, "LevelStart", P("level", "1")), E(1, "LevelFailed", P("level", 1)), E(1.5, "LevelContinue", P("level", 1)),
            E(3, "LevelWin", P("level", 1)), E(3.1, "LevelStart", P("level", "2")), E(4, "LevelFailed", P("level", 2)),
            E(4.1, "LevelReplay", P("level", 2)), E(4.1, "LevelStart", P("level", 2)),
            E(124, "LevelStart", P("level", "2")), E(125, "LevelFailed", P("level", 2)), E(125, "LevelReplay", P("level", 2)),
            E(127, "LevelStart", P("level", 2)), E(130, "LevelWin", P("level", 2)),
        ]);
        // There is no win here, so b is the one player who gives up level 1, although a replay was
        // asked for.
        Player(Sub("players/b"), [E(10, "LevelStart", P("level", "1")), E(11, "LevelFailed", P("level", 1)), E(11, "LevelReplay", P("level", 1))]);
        // The two wins lie four minutes apart in one session, so level 2 can be timed from the win
        // before it.
        Player(Sub("players/c"), [E(0, "LevelStart", P("level", "1")), E(1, "LevelWin", P("level", 1)), E(5, "LevelWin", P("level", 2))]);
    }

    [Fact]
    public void Reading_the_stores_leaves_the_players_folders_as_it_found_them()
    {
        TwoPlayers();
        // Folders are listed too, with -1 for a size. Their write times matter: a file made and
        // deleted again during the read would leave no entry, but would change the time of its
        // folder.
        string[] Listing() => Directory.GetFileSystemEntries(Sub("players"), "*", SearchOption.AllDirectories)
            .Select(f => $"{Path.GetRelativePath(_dir, f)} {(File.Exists(f) ? new FileInfo(f).Length : -1)} {File.GetLastWriteTimeUtc(f).Ticks}")
            .Order(StringComparer.Ordinal)
            .ToArray();
        var before = Listing();

        var (code, html, _, stderr) = Report("--data-dir", Sub("players"));

        Assert.True(code == 0, stderr);
        Assert.Contains("<html", html, StringComparison.Ordinal);
        // No write-ahead log nor shared memory made beside any store.
        Assert.Equal(before, Listing());
    }

    [Fact]
    public void The_funnel_counts_players_and_events_per_level_and_gave_up_is_started_but_never_won()
    {
        TwoPlayers();

        // Builds the figures without writing a page, so the numbers are checked before any
        // formatting.
        var f = ReportCommand.Build(PlayerFolders.Find([Sub("players")]).players, []);

        Assert.Equal(3, f.Players);
        Assert.Equal(19, f.Events);
        var l1 = f.Levels[1];
        // Level 1 by player: a, b and c started, a and c won, a and b failed, a continued, b
        // replayed, and b is the one who started without a win.
        Assert.Equal((3, 2, 2, 1, 1, 1), (l1.StartedPlayers, l1.WonPlayers, l1.FailedPlayers, l1.ContinuedPlayers, l1.ReplayedPlayers, l1.GaveUpPlayers));
        Assert.Equal((3L, 2L, 2L, 1L, 1L), (l1.Starts, l1.Wins, l1.Failures, l1.Continues, l1.Replays));
        var l2 = f.Levels[2];
        // Player c counts as started through its win alone, so two players started and both won,
        // which leaves nobody who gave up.
        Assert.Equal((2, 2, 1, 0, 1, 0), (l2.StartedPlayers, l2.WonPlayers, l2.FailedPlayers, l2.ContinuedPlayers, l2.ReplayedPlayers, l2.GaveUpPlayers));
        // These are events, not players: a has four starts (at 3.1, 4.1, 124 and 127 minutes), two
        // failures and two replays, while c adds a win but no start.
        Assert.Equal((4L, 2L, 2L, 0L, 2L), (l2.Starts, l2.Wins, l2.Failures, l2.Continues, l2.Replays));
        Assert.Equal([1, 2], f.Levels.Keys);
    }

    [Fact]
    public void A_pause_of_over_half_an_hour_starts_a_session_and_a_level_is_timed_from_its_first_start_in_the_session_of_its_win()
    {
        TwoPlayers();

        var f = ReportCommand.Build(PlayerFolders.Find([Sub("players")]).players, []);

        // Player a has two sessions, b and c one each. In the array below, index n holds the
        // sessions that touched n levels: index 1 has a's second and b's, index 2 has a's first
        // and c's.
        Assert.Equal(4, f.Sessions);
        // a: levels 1 and 2, then level 2 after the pause; b: level 1; c: levels 1 and 2.
        Assert.Equal(new long[] { 0, 2, 2, 0, 0, 0, 0, 0, 0, 0, 0 }, f.LevelsPerSession);
        // Level 1 took a from minute 0 to 3, the continue not restarting the clock, and c from 0
        // to 1. Level 2 took a from 124 to 130 and c from 1 to 5, which gives 360 and 240 seconds.
        Assert.Equal([180.0, 60.0], f.Levels[1].WinSeconds.Select(s => Math.Round(s, 3)));
        // a: from the first start after the pause, not the last; c: from the win of level 1.
        Assert.Equal([360.0, 240.0], f.Levels[2].WinSeconds.Select(s => Math.Round(s, 3)));
        // The earliest and latest events over the players together: a and c begin at minute 0, and
        // a's last win comes 130 minutes later.
        Assert.Equal("2026-03-01T09:00:00.000Z", f.First);
        Assert.Equal("2026-03-01T11:10:00.000Z", f.Last);
    }

    [Fact]
    public void Ads_offers_referrers_and_the_ads_choice_are_counted_by_format_code_offer_and_player()
    {
        var a = Player(Sub("players/a"),
        [
            E(0, "LoadRewardedAd", P("UnitID", "r")), E(0, "FailedLoadRewardedAd", P("UnitID", "r"), P("ErrorCodeAd", 3), P("ErrorMessageAd", "No fill.")),
            E(1, "LoadRewardedAd", P("UnitID", "r")), E(1, "FailedLoadRewardedAd", P("UnitID", "r"), P("ErrorCodeAd", 3), P("ErrorMessageAd", "No fill.")),
            E(2, "LoadRewardedAd", P("UnitID", "r")), E(2, "FailedLoadRewardedAd", P("UnitID", "r"), P("ErrorCodeAd", 2), P("ErrorMessageAd", "Network")),
            E(3, "LoadRewardedAd", P("UnitID", "r")), E(3, "SuccessLoadRewardedAd", P("UnitID", "r")), E(4, "ShowRewardedAd", P("UnitID", "r")),
            E(4, "SuccessShowRewardedAd", P("UnitID", "r")), E(5, "UserEarnedRewardedAd", P("UnitID", "r")), E(5, "ClosedRewardedAd", P("UnitID", "r")),
            E(6, "FailedShowInterstitialAd", P("UnitID", "i"), P("ErrorCodeAd", 1), P("ErrorMessageAd", "x")),
            E(7, "LoadBannerAd", P("UnitID", "b")), E(7, "SuccessLoadBannerAd", P("UnitID", "b")), E(8, "ClickedBannerAd", P("UnitID", "b")),
            E(9, "install_event"),
            E(10, "OfferPayComplete", P("transactionId", "t1"), P("offerId", "quietbrook_1"), P("gaid", "")),
            E(20, "OfferPayError", P("transactionId", "t2"), P("offerId", "quietbrook_2"), P("gaid", ""), P("error", "")),
        ], new Dictionary<string, string> { ["src"] = "offerwall", ["player_id"] = "p1" });
        // Player has closed its store and hands back the folder, so the settings can be written
        // beside it. The three folders cover npa -1, npa 1 and no prefs.json at all, one for each
        // group expected at the end.
        File.WriteAllText(Path.Combine(a, "prefs.json"), "{\"npa\": -1}");
        var b = Player(Sub("players/b"), [E(0, "LoadBannerAd", P("UnitID", "b"))]);
        File.WriteAllText(Path.Combine(b, "prefs.json"), "{\"npa\": 1}");
        Player(Sub("players/c"), [E(0, "LoadBannerAd", P("UnitID", "b"))]);

        var f = ReportCommand.Build(PlayerFolders.Find([Sub("players")]).players, []);

        var r = f.Ads["rewarded"];
        // Four ads were asked for and one came; the other numbers follow that one ad from the wish
        // to show it to its reward and its closing.
        Assert.Equal((4L, 1L, 1L, 1L, 1L, 1L), (r.Requests, r.Loads, r.ShowAsks, r.Shows, r.Rewards, r.Closes));
        // The key is the stage and the error code, so the two failures with code 3 share one
        // entry, and a failed show is kept apart from a failed load.
        Assert.Equal(new Dictionary<(string, long), long> { [("load", 2)] = 1, [("load", 3)] = 2 }, r.Failures);
        Assert.Equal(new Dictionary<(string, long), long> { [("show", 1)] = 1 }, f.Ads["interstitial"].Failures);
        // Banner requests add up over the players, one from each, while the load and the click are
        // a's.
        Assert.Equal((3L, 1L, 1L), (f.Ads["banner"].Requests, f.Ads["banner"].Loads, f.Ads["banner"].Clicks));
        Assert.Equal((1L, 0L), (f.Offers["quietbrook_1"].Complete, f.Offers["quietbrook_1"].Error));
        Assert.Equal((0L, 1L), (f.Offers["quietbrook_2"].Complete, f.Offers["quietbrook_2"].Error));
        Assert.Equal(1, f.InstallEvents);
        // The src property decides the group; b and c have none and fall under Sources.None.
        Assert.Equal(new SortedDictionary<string, int> { ["offerwall"] = 1, [Sources.None] = 2 }, f.Sources);
        Assert.Equal(new SortedDictionary<string, int> { [Consents.Personalised] = 1, [Consents.General] = 1, [Consents.NotAsked] = 1 }, f.Consent);
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_named_on_the_page_and_the_others_are_reported()
    {
        TwoPlayers();
        var broken = Directory.CreateDirectory(Sub("players/broken")).FullName;
        // The file has the store's name, so the folder is looked at, but its content has no SQLite
        // header.
        File.WriteAllText(Path.Combine(broken, AnalyticsStore.FileName), "this is not a database, just text that is long enough to be a header of one");

        var (code, html, stdout, stderr) = Report("--data-dir", Sub("players"), "--data-dir", Sub("nowhere"));

        // Stores left out do not fail the command as long as others can be read; with no store at
        // all the code is 1.
        Assert.True(code == 0, stderr);
        Assert.Equal("3", Fact(html, "players"));
        // The broken store and the folder that does not exist both count here.
        Assert.Equal("2", Fact(html, "unreadable"));
        Assert.Contains(broken, html, StringComparison.Ordinal);
        Assert.Contains("not a readable analytics store", html, StringComparison.Ordinal);
        Assert.Contains($"left out {broken}: not a readable analytics store", stderr, StringComparison.Ordinal);
        Assert.Contains($"left out {Sub("nowhere")}: no such folder", stderr, StringComparison.Ordinal);
        Assert.StartsWith("report: 3 players, 19 events, 2 left out; written to ", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void One_player_with_one_event_is_counted_in_the_singular()
    {
        Player(Sub("players/only"), [E(0, "LevelStart", P("level", "1"))]);

        var (code, _, stdout, stderr) = Report("--data-dir", Sub("players"));

        Assert.True(code == 0, stderr);
        // Both nouns follow their own number; the plural is covered above with 3 players and 19
        // events.
        Assert.StartsWith("report: 1 player, 1 event, 0 left out; written to ", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void It_never_writes_the_page_over_a_database_such_as_a_players_store()
    {
        TwoPlayers();
        var store = Path.Combine(Sub("players/a"), AnalyticsStore.FileName);
        var before = File.ReadAllBytes(store);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Calls Run directly, because Report would add a second --out and the parser would refuse
        // the line before the check on the target is reached.
        var code = ReportCommand.Run(CommandLine.Parse(["report", "--data-dir", Sub("players"), "--out", store]), stdout, stderr,
            new TextResources(Path.Combine(TestFolder.RepositoryRoot(), "src/Quietbrook.Game/Resources")));

        Assert.Equal(1, code);
        Assert.Equal($"quietbrook: {store} is a SQLite database; the report is not written over it{Environment.NewLine}", stderr.ToString());
        // The refusal has to come before the target is opened for writing, which could already
        // empty it; comparing the bytes shows that it does.
        Assert.Equal(before, File.ReadAllBytes(store));
    }

    [Fact]
    public void With_no_store_anywhere_it_says_so_writes_nothing_and_fails()
    {
        Directory.CreateDirectory(Sub("empty"));

        var (code, html, _, stderr) = Report("--data-dir", Sub("empty"));

        Assert.Equal(1, code);
        Assert.Empty(html);
        // Two messages are expected: one says why this folder was left out, the other why there is
        // no report.
        Assert.Contains("no analytics.db in it or in its subfolders", stderr, StringComparison.Ordinal);
        Assert.Contains("no analytics store to report on", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void The_page_shows_the_funnel_the_failing_levels_worst_first_with_their_lines_and_the_times()
    {
        TwoPlayers();

        // Naming the three folders one by one gives the same figures as naming their parent does
        // in the funnel test.
        var (code, html, _, stderr) = Report("--data-dir", Sub("players/a"), "--data-dir", Sub("players/b"), "--data-dir", Sub("players/c"));

        Assert.True(code == 0, stderr);
        // A row holds the level, the players who started, won, failed, continued and replayed,
        // those who gave up, and then the same five counts in events.
        Assert.Equal(
            [["1", "3", "2", "2", "1", "1", "1", "3", "2", "2", "1", "1"], ["2", "2", "2", "1", "0", "1", "0", "4", "2", "2", "0", "2"]],
            Table(html, "funnel-table"));
        // Without d both levels would have 2 failures in 4 ended plays and tie at 50.0 %. Its two
        // failures put level 2 ahead, so the order is really tested. The next call names the
        // parent folder and so picks d up.
        Player(Sub("players/d"), [E(0, "LevelFailed", P("level", 2)), E(1, "LevelFailed", P("level", 2))]);
        (code, html, _, stderr) = Report("--data-dir", Sub("players"));
        // Failures in the plays that ended (wins and failures), worst first: level 2 with 4 in 6, level 1 with 2 in 4.
        Assert.Equal([["2", "4", "6", "66.7 %"], ["1", "2", "4", "50.0 %"]], Table(html, "failures-table"));
        // Level 1 has wins of 60 and 180 seconds: median 120, quartiles 60 + 0.25 × 120 = 90 and
        // 150, then the shortest and the longest. Level 2 has 240 and 360, so 300, 270 and 330.
        // Ninety seconds stay in seconds while 120 become 2.0 min, and d adds no time because it
        // never wins.
        Assert.Equal([["1", "2", "2.0 min", "90.0 s to 2.5 min", "60.0 s", "3.0 min"], ["2", "2", "5.0 min", "4.5 min to 5.5 min", "4.0 min", "6.0 min"]],
            Table(html, "time-table"));
        // The shipped texts: level 1's line 6 loses the level with its wrong reply; line 3 leads to a
        // repair instead, and the closing line is not listed.
        Assert.Contains("<td class=\"text\">1_6</td>", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<td class=\"text\">1_3</td>", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<td class=\"text\">1_12</td>", html, StringComparison.Ordinal);
        // The page holds the reply encoded, so the shipped text is encoded the same way before the
        // search.
        Assert.Contains(System.Net.WebUtility.HtmlEncode(ShippedLine("1_6f")), html, StringComparison.Ordinal);
        Assert.Equal("2026-03-01T09:00:00.000Z to 2026-03-01T11:10:00.000Z (UTC)", Fact(html, "period"));
    }

    /// <summary>
    /// Takes the text from the shipped table, so rewording a line does not break the test that
    /// looks for it on the page.
    /// </summary>
    private static string ShippedLine(string key) =>
        Quietbrook.Game.Content.LocalizationManager.parseTable(File.ReadAllText(
            Path.Combine(TestFolder.RepositoryRoot(), "src/Quietbrook.Game/Resources/config/Localization/Local_English.json")))[key];

    [Fact]
    public void Texts_from_a_store_reach_the_page_escaped_and_the_page_loads_nothing_and_runs_nothing()
    {
        // Holds tags, both kinds of quotes and an entity already written out. That entity must be
        // escaped once more, or the page would show a bare & in its place.
        var hostile = "<script>alert('x')</script>&amp;\"><img src=x onerror=alert(1)>";
        Player(Sub("players/a"),
        [
            E(0, "OfferPayComplete", P("transactionId", "t"), P("offerId", hostile), P("gaid", "")),
            E(1, "FailedLoadBannerAd", P("UnitID", hostile), P("ErrorCodeAd", 2), P("ErrorMessageAd", hostile)),
        ], new Dictionary<string, string> { ["src"] = hostile + "\nsecond line" });

        var (code, html, _, stderr) = Report("--data-dir", Sub("players"));

        Assert.True(code == 0, stderr);
        // Searching the whole page for an opening tag works because the escaped text begins with
        // &lt; and not with <.
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", html, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("&lt;script&gt;alert(&#39;x&#39;)&lt;/script&gt;&amp;amp;&quot;&gt;&lt;img", html, StringComparison.Ordinal);
        // Table strips tags and then decodes, so the text comes back whole only if the page holds
        // it escaped; raw tags would be missing from the cell.
        Assert.Equal([[hostile, "1", "1", "0"], ["all", "1", "1", "0"]], Table(html, "offers-table"));
        // The line break inside src shows as one U+FFFD, so the value stays on a single line.
        Assert.Equal([[hostile + "\uFFFDsecond line", "1", "100.0 %"]], Table(html, "sources-table"));
        // Self-contained: no script, no link, no picture or font fetched from anywhere.
        Assert.DoesNotMatch("(?i)<[^>]*\\b(src|href)\\s*=|url\\(|@import", html);
    }

    [Fact]
    public void The_store_is_read_without_a_byte_changed_while_the_game_goes_on_writing_to_it()
    {
        var dir = Directory.CreateDirectory(Sub("live")).FullName;
        var clock = new SetClock();
        // Stays open until the test ends, so the report reads beside a live writer.
        using var store = AnalyticsStore.InDataDirectory(dir, new Runtime().Dispatcher, clock);
        store.CheckAndFixDependencies(_ => { });
        store.SetAnalyticsCollectionEnabled(true);
        store.LogEvent("LevelStart", [new AnalyticsParameter("level", "1")]);
        store.LogEvent("LevelWin", [new AnalyticsParameter("level", 1)]);
        var before = Hashes(dir);

        var (code, html, _, stderr) = Report("--data-dir", dir);

        Assert.True(code == 0, stderr);
        Assert.Equal("2", Fact(html, "events"));
        Assert.Equal(before, Hashes(dir));
        // The writer must still be able to add an event after the read, and the new one must be
        // found along with the first two.
        store.LogEvent("LevelStart", [new AnalyticsParameter("level", 2)]);
        Assert.Equal(3, AnalyticsStore.ReadLatest(Path.Combine(dir, AnalyticsStore.FileName), 10).Count);
    }

    [Fact]
    public void A_folder_left_by_a_killed_game_is_read_as_it_is_and_its_log_is_not_folded_into_the_database()
    {
        var live = Directory.CreateDirectory(Sub("live")).FullName;
        var left = Directory.CreateDirectory(Sub("left")).FullName;
        // The block keeps the store open while its files are copied. Closing it would let SQLite
        // fold the log into the database and delete it, and the copy would no longer look like the
        // folder of a killed game.
        using (var store = AnalyticsStore.InDataDirectory(live, new Runtime().Dispatcher, new SetClock()))
        {
            store.CheckAndFixDependencies(_ => { });
            store.SetAnalyticsCollectionEnabled(true);
            store.LogEvent("LevelStart", [new AnalyticsParameter("level", "1")]);
            store.LogEvent("LevelFailed", [new AnalyticsParameter("level", 1)]);
            // The files as a kill would leave them: the events still in the log beside the database.
            foreach (var f in Directory.GetFiles(live))
            {
                File.Copy(f, Path.Combine(left, Path.GetFileName(f)));
            }
        }
        var before = Hashes(left);
        // Guards the set-up: without a log in the copy, the checks below would pass without
        // testing what the name promises.
        Assert.Contains("analytics.db-wal", before.Keys);

        var (code, html, _, stderr) = Report("--data-dir", left);
        var export = new StringWriter();
        // The export reads the same store, so it runs before the hashes are taken again and is
        // held to the same rule. Its return value is the number of events written.
        var exported = EventExport.Write(Path.Combine(left, AnalyticsStore.FileName), EventExport.Csv, null, export);

        Assert.True(code == 0, stderr);
        Assert.Equal("2", Fact(html, "events"));
        Assert.Equal(2, exported);
        // The comparison covers file names as well as content, so a log that had been removed
        // would fail it too.
        Assert.Equal(before, Hashes(left));
    }

    // The -shm file is SQLite's shared index of the log, where every reader, read-only ones too,
    // marks what it reads: the content is the database and its log.
    private static Dictionary<string, string> Hashes(string dir) =>
        Directory.GetFiles(dir).Where(f => !f.EndsWith("-shm", StringComparison.Ordinal)).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void Every_text_colour_of_the_page_reads_at_four_and_a_half_to_one_on_every_background_it_stands_on()
    {
        foreach (var (text, background) in ReportPage.TextPairs)
        {
            // Checks the pairs ReportPage lists and no more, so a new text colour or background is
            // covered once it is added to TextPairs.
            Assert.True(Contrast.Ratio(Color.Hex(text), Color.Hex(background)) >= Contrast.Minimum, $"{text} on {background}");
        }
    }

    [Fact]
    public void Only_report_takes_its_data_folders_more_than_once()
    {
        // Both spellings, with a space and with an equals sign, collect into one list in the order
        // given, and Value returns the first.
        var cl = CommandLine.Parse(["report", "--data-dir", "a", "--data-dir=b", "--out", "x.html"]);
        Assert.Equal(["a", "b"], cl.Values("--data-dir"));
        Assert.Equal("a", cl.Value("--data-dir"));

        // Repeating is tied to the command as well as the option: events and a start without a
        // command refuse a second --data-dir, and report refuses a second --out.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["events", "--data-dir", "a", "--data-dir", "b"]));
        Assert.Equal("option --data-dir is given twice", e.Message);
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--data-dir", "a", "--data-dir", "b"]));
        Assert.Throws<UsageException>(() => CommandLine.Parse(["report", "--out", "a", "--out", "b"]));
    }
}
