/*
 * Measures building and rendering the report over a generated set of player folders. Setup writes
 * a store and a preferences file per player, then finds the folders through the report's own
 * search; Report reads them afresh on each call, and Cleanup deletes them. Both Setup and Report
 * check their totals and throw on a mismatch, so a run that lost data gives no misleading timing.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Quietbrook.Desktop.Report;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Benchmarks;

/// <summary>
/// The report over 1,000 players' folders, with 100 and with 1,000 events each (100,000 and
/// 1,000,000 in all): every store read and the page written, as `quietbrook report` does. The
/// stores are made once, in a temporary folder, with the game's own tables: each player plays
/// levels (starts, a failure in three, continues and replays, wins), with the ads around them
/// (loads, some failures with codes, shows, rewards), every tenth from the offer wall with postbacks.
/// </summary>
[MemoryDiagnoser]
public class ReportBenchmarks
{
    public const int Folders = 1_000;

    /// <summary>
    /// The random last part keeps each instance in a directory of its own, so Cleanup's recursive
    /// delete takes only what this instance made.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quietbrook-bench", Guid.NewGuid().ToString("N"));
    private List<string> _players = new();
    /// <summary>
    /// Obtained when the object is created, outside the measured method; loading the texts from it
    /// is still part of each measured call.
    /// </summary>
    private TextResources _resources = TextResources.Shipped();

    [Params(100, 1_000)]
    public int EventsPerFolder { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var p = 0; p < Folders; p++)
        {
            var folder = Path.Combine(_dir, p.ToString("D4", CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            Generate(Path.Combine(folder, AnalyticsStore.FileName), p, EventsPerFolder);
            // Every third player, starting with player 0, gets -1 and the others 1, so both values
            // occur among the folders: 334 and 666.
            File.WriteAllText(Path.Combine(folder, "prefs.json"), p % 3 == 0 ? "{\"npa\": -1}" : "{\"npa\": 1}");
        }
        _players = PlayerFolders.Find([_dir]).players;
        if (_players.Count != Folders)
        {
            throw new InvalidOperationException($"{_players.Count} folders made, not {Folders}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public int Report()
    {
        var figures = ReportCommand.Build(_players, []);
        var html = ReportPage.Render(figures, ShippedTexts.Load(_resources), "bench");
        // The cast makes the multiplication run in long, so larger parameters cannot overflow int
        // before the comparison.
        if (figures.Events != (long)Folders * EventsPerFolder)
        {
            throw new InvalidOperationException($"{figures.Events} events read");
        }
        // Returning the length gives BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away.
        return html.Length;
    }

    /// <summary>
    /// Writes exactly count events with ids from 1, seeded by the player number. The picks repeat
    /// between runs, but the transaction ids are new GUIDs, so two stores for one player need not
    /// be identical.
    /// </summary>
    private static void Generate(string path, int player, int count)
    {
        using var store = new BenchStore(path);

        var random = new Random(player);
        // Players start an hour apart, which spreads them over about 42 days: player 999 starts on
        // 11 February at 23:00.
        var time = new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc).AddHours(player);
        var level = 1;
        var offerwall = player % 10 == 0;
        var offers = 0;
        for (var id = 1; id <= count; id++)
        {
            // A pause of hours now and then: a new session.
            time = time.AddSeconds(random.Next(100) < 2 ? 3 * 3600 : random.Next(1, 40));
            // The last digit of the id fixes the kind of event, so each run of ten has the same
            // mix and order. As ids begin at 1, a store opens with a win or a failure, and its
            // first LevelStart is event 10.
            var (name, parameters) = (id % 10) switch
            {
                0 => ("LevelStart", new object[] { "level", level.ToString(CultureInfo.InvariantCulture) }),
                1 => random.Next(3) == 0 ? ("LevelFailed", new object[] { "level", (long)level }) : ("LevelWin", new object[] { "level", (long)level++ }),
                2 => random.Next(2) == 0 ? ("LevelContinue", new object[] { "level", (long)level }) : ("LevelReplay", new object[] { "level", (long)level }),
                3 => ("LoadInterstitialAd", new object[] { "UnitID", "qb-house-interstitial-1" }),
                4 => random.Next(5) == 0
                    ? ("FailedLoadInterstitialAd", new object[] { "UnitID", "qb-house-interstitial-1", "ErrorCodeAd", (long)random.Next(4), "ErrorMessageAd", "No fill." })
                    : ("SuccessLoadInterstitialAd", new object[] { "UnitID", "qb-house-interstitial-1" }),
                5 => ("LoadRewardedAd", new object[] { "UnitID", "qb-house-rewarded-1" }),
                6 => ("SuccessShowRewardedAd", new object[] { "UnitID", "qb-house-rewarded-1" }),
                7 => ("UserEarnedRewardedAd", new object[] { "UnitID", "qb-house-rewarded-1" }),
                8 => offerwall && random.Next(10) == 0
                    ? ("OfferPayComplete", new object[] { "transactionId", Guid.NewGuid().ToString(), "offerId", $"quietbrook_{++offers}", "gaid", "" })
                    : ("LoadBannerAd", new object[] { "UnitID", "qb-house-banner-1" }),
                _ => ("SuccessLoadBannerAd", new object[] { "UnitID", "qb-house-banner-1" }),
            };
            // A win logs the level just played and then raises it; the cap holds it at 5. A win on
            // level 5 logs 5, makes it 6, and this line brings it back to 5.
            level = Math.Min(level, 5);
            store.Event(id, time, name, parameters);
        }
        if (offerwall)
        {
            // Marks the player's source as a user property, for the same players whose events may
            // include completed offers; it has to come before the commit below.
            store.Execute("INSERT INTO user_properties (name, value, updated) VALUES ('src', 'offerwall', '2026-01-01T00:00:00.000Z')");
        }
        store.Commit();
    }
}
