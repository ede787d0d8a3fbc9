/*
 * Plays whole games and runs the report as separate processes, then checks the written page
 * against the stores those games left. BotPlayers does the slow work once, in its constructor:
 * four bot runs in parallel, one report over their common parent folder, and the results kept in
 * read-only properties. The tests recount the same stores with SQL of their own and compare that
 * with the cells Table and Fact read from the page. The folders are shared by the class, so a test
 * that wrote to a store would part it from the page already written.
 */
using Microsoft.Data.Sqlite;
using Quietbrook.Desktop.Tests.Window;
using Quietbrook.Platform.Services;
using static Quietbrook.Desktop.Tests.Report.ReportFixtures;

namespace Quietbrook.Desktop.Tests.Report;

/// <summary>
/// Four players' folders made by the headless bot through the executable (right, wrong, random with
/// random ads, and an offer-wall player whose postback goes to a local server), reported on by
/// `quietbrook report`, once for the class.
/// </summary>
public sealed class BotPlayers : IDisposable
{
    /// <summary>
    /// Applies to one process at a time: a bot run and the report get the full two minutes each.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly TestFolder _dir = new();

    public BotPlayers()
    {
        using var server = new LoopbackServer();
        // The developer's own shell must not choose the referrer or the offer server.
        var env = new Dictionary<string, string?> { ["QUIETBROOK_REFERRER"] = null, ["QUIETBROOK_OFFER_SERVER"] = null };
        // A row's index is also its folder number, so the offer-wall player is player3. The number
        // of rows must equal Players in ReportRunTests, which loops over the same folders.
        string[][] runs =
        [
            ["--autoplay", "right"],
            ["--autoplay", "wrong", "--max-levels", "6"],
            ["--autoplay", "random", "--seed", "11", "--ads", "random", "--ads-seed", "3", "--max-levels", "12"],
            ["--autoplay", "right", "--referrer", "src=offerwall&player_id=p1", "--offer-server", server.baseUrl],
        ];
        // Parallel.For returns once the runs have ended, so the postback count and the report
        // below see finished games. Each run has a folder of its own, so the processes share no
        // store.
        Parallel.For(0, runs.Length, i =>
        {
            var (code, _, err) = GameProcess.RunWith(env, Limit, ["--headless", "--data-dir", Folder(i), .. runs[i]]);
            Assert.True(code == 0, err);
        });
        // Copied out now, because the server is disposed when the constructor returns.
        postbacks = server.requests.Count;
        var (rc, stdout, stderr) = GameProcess.Run(Limit, "report", "--data-dir", Path.Combine(_dir, "players"), "--out", page);
        Assert.True(rc == 0, stderr);
        reportLine = stdout.Trim();
        html = File.ReadAllText(page);
    }

    public string Folder(int i) => Path.Combine(_dir, "players", "player" + i);

    public string root => _dir;

    public string page => Path.Combine(_dir, "report.html");

    public string html { get; }

    public string reportLine { get; }

    public int postbacks { get; }

    public void Dispose() => _dir.Dispose();
}

[Trait("Tier", "Process")]
public sealed class ReportRunTests(BotPlayers players) : IClassFixture<BotPlayers>
{
    private const int Players = 4;

    /// <summary>A count straight from every store, by SQL of the test's own.</summary>
    private long Count(string sql, params (string name, object value)[] parameters)
    {
        long total = 0;
        for (var i = 0; i < Players; i++)
        {
            // Read-only mode fails on a missing store instead of making an empty one, and without
            // pooling the file is closed with the connection, so the folder can be deleted
            // afterwards.
            using var db = new SqliteConnection($"Data Source={Path.Combine(players.Folder(i), AnalyticsStore.FileName)};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                cmd.Parameters.AddWithValue(name, value);
            }
            // COUNT gives a number of events, while a query ending in > 0 gives 1 or 0 for a
            // store, so the same sum yields events for the one and players for the other.
            total += Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        return total;
    }

    /// <summary>
    /// The level is stored as a number or as text, so COALESCE takes whichever column is filled and
    /// CAST makes "2" and 2 the same level. An event without a level parameter drops out in the
    /// join.
    /// </summary>
    private const string AtLevel = """
        SELECT COUNT(*) FROM events e JOIN event_parameters p ON p.event_id = e.id AND p.name = 'level'
        WHERE e.name = $name AND CAST(COALESCE(p.int_value, p.text_value) AS INTEGER) = $level
        """;

    /// <summary>
    /// With wins of 3, 0, 1 and 2 in the four stores, Count adds 1 + 0 + 1 + 1 and gives 3 players.
    /// </summary>
    private const string PlayersAtLevel = "SELECT (" + AtLevel + ") > 0";

    /// <summary>
    /// Asks whether a store has any of the five events at the level, so a player whose first trace
    /// of it is a win still counts as having started it.
    /// </summary>
    private const string PlayedLevel = """
        SELECT COUNT(*) > 0 FROM events e JOIN event_parameters p ON p.event_id = e.id AND p.name = 'level'
        WHERE e.name IN ('LevelStart', 'LevelWin', 'LevelFailed', 'LevelContinue', 'LevelReplay') AND CAST(COALESCE(p.int_value, p.text_value) AS INTEGER) = $level
        """;

    [Fact]
    public void Without_out_the_page_is_written_in_the_current_folder()
    {
        using var here = new TestFolder();

        // Without --out the page goes to the working folder, so the process gets a temporary one;
        // otherwise the page would land wherever the tests run.
        var (code, _, err) = GameProcess.RunProgram("dotnet", [GameProcess.Executable, "report", "--data-dir", players.Folder(0)],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(120), workingDirectory: here);

        Assert.True(code == 0, err);
        Assert.Contains("<svg", File.ReadAllText(Path.Combine(here, "quietbrook-report.html")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_page_holds_the_figures_the_stores_hold()
    {
        var totalEvents = Count("SELECT COUNT(*) FROM events");
        Assert.Equal($"report: {Players} players, {totalEvents} events, 0 left out; written to {players.page}", players.reportLine);
        Assert.Equal(Players.ToString(System.Globalization.CultureInfo.InvariantCulture), Fact(players.html, "players"));
        Assert.Equal(totalEvents.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Fact(players.html, "events"));
        Assert.Equal("0", Fact(players.html, "unreadable"));

        var funnel = Table(players.html, "funnel-table");
        Assert.Equal(5, funnel.Count);
        foreach (var row in funnel)
        {
            var level = int.Parse(row[0], System.Globalization.CultureInfo.InvariantCulture);
            string[] names = ["LevelStart", "LevelWin", "LevelFailed", "LevelContinue", "LevelReplay"];
            // Started: any event of the level; the game logs no start where it goes straight on.
            var expectedPlayers = names.Select(n => n == "LevelStart" ? Count(PlayedLevel, ("$level", level)) : Count(PlayersAtLevel, ("$name", n), ("$level", level))).ToList();
            var expectedEvents = names.Select(n => Count(AtLevel, ("$name", n), ("$level", level))).ToList();
            // The cells run: level, five player counts in the order of names, the players who gave
            // up, then five event counts. Hence 1..6, then 6 alone, then 7..12, each range leaving
            // out its end.
            Assert.Equal(expectedPlayers, row[1..6].Select(long.Parse));
            // Event counts may carry a thousands separator, which a plain long.Parse refuses.
            Assert.Equal(expectedEvents, row[7..12].Select(n => long.Parse(n, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture)));
            // Gave up: started and never won.
            Assert.Equal(expectedPlayers[0] - expectedPlayers[1], long.Parse(row[6], System.Globalization.CultureInfo.InvariantCulture));
        }
        // Everyone played level 1; the two right players won all five, the wrong one never won level 1.
        Assert.Equal("4", funnel[0][1]);
        // Column 2 is the players who won. The bound is "at least", because the random player may
        // get through level 5 too.
        Assert.True(int.Parse(funnel[4][2], System.Globalization.CultureInfo.InvariantCulture) >= 2, string.Join(",", funnel[4]));
        Assert.True(int.Parse(funnel[0][6], System.Globalization.CultureInfo.InvariantCulture) >= 1, string.Join(",", funnel[0]));

        var ads = Table(players.html, "ads-table").ToDictionary(r => r[0]);
        foreach (var (format, load) in new[] { ("interstitial", "LoadInterstitialAd"), ("rewarded", "LoadRewardedAd"), ("app-open", "LoadAppOpenAd"), ("banner", "LoadBannerAd"), ("native", "LoadNativeAd") })
        {
            // Column 1 is the requests: the Load events of the format, whether or not an ad came.
            Assert.Equal(Count("SELECT COUNT(*) FROM events WHERE name = $n", ("$n", load)).ToString(System.Globalization.CultureInfo.InvariantCulture), ads[format][1]);
        }
        Assert.Equal(Count("SELECT COUNT(*) FROM events WHERE name = 'UserEarnedRewardedAd'").ToString(System.Globalization.CultureInfo.InvariantCulture), ads["rewarded"][7]);
        // Column 3 is the number of failures in a row. Their sum must match the events named
        // Failed...Ad, for loading and showing alike; LevelFailed stays out, since the pattern
        // matches from the start of the name.
        var failures = Table(players.html, "ad-failures-table").Sum(r => long.Parse(r[3], System.Globalization.CultureInfo.InvariantCulture));
        // Keeps the comparison below from passing as 0 = 0.
        Assert.True(failures > 0, "random ads fail now and then");
        Assert.Equal(Count("SELECT COUNT(*) FROM events WHERE name LIKE 'Failed%Ad'"), failures);

        // One offer-wall player, one postback at level five, answered 200.
        Assert.Equal(1, players.postbacks);
        Assert.Equal([["quietbrook_1", "1", "1", "0"], ["all", "1", "1", "0"]], Table(players.html, "offers-table"));
        Assert.Equal([["no src recorded (organic or other)", "3", "75.0 %"], ["offerwall", "1", "25.0 %"]], Table(players.html, "sources-table"));
        // The bot keeps ads general.
        Assert.Equal([["general (npa 1)", "4", "100.0 %"]], Table(players.html, "consent-table"));
        // Each bot played in one session, so every win is timed.
        Assert.Equal(funnel.Select(r => (r[0], r[8])), Table(players.html, "time-table").Select(r => (r[0], r[1])));
    }

    [ChromiumFact]
    public void The_page_renders_in_a_real_browser_to_a_picture_and_to_pdf_without_a_console_message()
    {
        var browser = ChromiumFactAttribute.Browser()!;
        var png = Path.Combine(players.root, "report.png");
        var pdf = Path.Combine(players.root, "report.pdf");
        var url = new Uri(players.page).AbsoluteUri;
        foreach (var output in new[] { $"--screenshot={png}", $"--print-to-pdf={pdf}" })
        {
            // The two options differ in length by two characters, since their paths are equally
            // long, so each run gets a profile folder of its own.
            var profile = Directory.CreateDirectory(Path.Combine(players.root, "profile" + output.Length)).FullName;
            // The search for console lines below depends on --enable-logging=stderr, which sends
            // them to the captured stream. The window size sets the size of the picture checked
            // later.
            var (code, _, stderr) = GameProcess.RunProgram(browser,
                ["--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--enable-logging=stderr", "--v=0", $"--user-data-dir={profile}",
                 "--window-size=1280,3000", "--no-pdf-header-footer", output, url],
                new Dictionary<string, string?> { ["HOME"] = profile }, TimeSpan.FromSeconds(120));
            Assert.True(code == 0, stderr);
            // A script, a fetch the page's policy refused, any console line at all would show here.
            Assert.DoesNotContain(":CONSOLE", stderr, StringComparison.Ordinal);
        }
        var picture = PngReader.Read(png);
        Assert.Equal((1280, 3000), (picture.width, picture.height));
        // Not a blank page: the title's ink and the bars' blue are both there.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every seventh pixel in both directions gives 183 by 429 samples, enough to hit filled
        // areas, while thin strokes may be missed.
        for (var y = 0; y < picture.height; y += 7)
        {
            for (var x = 0; x < picture.width; x += 7)
            {
                colours.Add(picture.Pixel(x, y));
            }
        }
        Assert.Contains(((byte)0x2b, (byte)0x6c, (byte)0xb0), colours);
        Assert.Contains(((byte)0xff, (byte)0xff, (byte)0xff), colours);
        // The signature is ASCII, so it survives reading the binary file as text; later bytes may
        // not, and play no part.
        Assert.StartsWith("%PDF-", File.ReadAllText(pdf)[..8], StringComparison.Ordinal);
        Assert.True(new FileInfo(pdf).Length > 20_000, "a PDF with the page's text and charts");
    }
}
