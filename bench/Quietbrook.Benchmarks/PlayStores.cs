/*
 * Fills a store with a made-up but repeatable stream of play events. Generate seeds one Random,
 * then walks levels line by line until the asked number of events is reached. What is recorded
 * goes through the local Log, which owns the shared id and clock, so ids run from 1 without gaps
 * and times only move forward. The order and number of random draws matter: adding or moving one
 * changes the rest of the stream for a given seed.
 */
using System.Globalization;
using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Services;

namespace Quietbrook.Benchmarks;

/// <summary>
/// Stores with the game's own tables as a player's play fills them: every reply chosen (level,
/// line, right, label, ms, retry), failures that name their line, continues with a retried line,
/// replays and wins, with the ads around them. The seed decides every pick.
/// </summary>
internal static class PlayStores
{
    /// <summary>
    /// Copied to an array so that Reply can pick a label by index, as line modulo length: a given
    /// line has one fixed label when right and one when wrong.
    /// </summary>
    private static readonly string[] Skills = [.. Quietbrook.Game.Content.ReplyLabels.AllSkills];
    private static readonly string[] Errors = [.. Quietbrook.Game.Content.ReplyLabels.AllErrors];

    /// <summary>Writes a store of exactly <paramref name="count"/> events at <paramref name="path"/>.</summary>
    public static void Generate(string path, int seed, int count)
    {
        // With the rollback journal and disk syncing off, SQLite writes faster but a crash midway
        // can leave a damaged file, so these settings suit only a store that can be generated
        // again.
        using var store = new BenchStore(path, " PRAGMA journal_mode = OFF; PRAGMA synchronous = OFF;");

        var random = new Random(seed);
        var time = new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc).AddMinutes(seed % 10_000);
        var id = 0;
        void Log(string name, params object[] parameters)
        {
            // Enforces the exact count: once it is reached, further calls do nothing, so a level
            // may be cut off anywhere without its callers checking.
            if (id == count)
            {
                return;
            }
            id++;
            // One event in a hundred on average follows a three-hour pause; the others follow 0.3
            // to 9 seconds.
            time = time.AddMilliseconds(random.Next(100) < 1 ? 3 * 3_600_000 : random.Next(300, 9_000));
            store.Event(id, time, name, parameters);
        }
        void Reply(long level, long line, bool right, bool retry) =>
            Log(AnalyticsEvents.ReplyChosen, "level", level, "line", line, "right", right ? 1L : 0L,
                "label", right ? Skills[(int)(line % Skills.Length)] : Errors[(int)(line % Errors.Length)],
                "ms", (long)(random.Next(400, 6_000) * (1 + line % 3)), "retry", retry ? 1L : 0L);

        Log(AnalyticsEvents.LoadBannerAd, "UnitID", "qb-house-banner-1");
        Log(AnalyticsEvents.SuccessLoadBannerAd, "UnitID", "qb-house-banner-1");
        var level = 1L;
        while (id < count)
        {
            Log(AnalyticsEvents.LevelStart, "level", level.ToString(CultureInfo.InvariantCulture));
            Log(AnalyticsEvents.LoadRewardedAd, "UnitID", "qb-house-rewarded-1");
            var won = true;
            for (var line = 1L; line <= 11 && id < count; line++)
            {
                // Lines further on are harder; now and then a wrong reply ends the level.
                var right = random.Next(100) >= 4 + line;
                Reply(level, line, right, retry: false);
                if (right)
                {
                    continue;
                }
                Log(AnalyticsEvents.LevelFailed, "level", level, "line", line);
                if (random.Next(2) == 0)
                {
                    Log(AnalyticsEvents.ShowRewardedAd, "UnitID", "qb-house-rewarded-1");
                    Log(AnalyticsEvents.UserEarnedRewardedAd, "UnitID", "qb-house-rewarded-1");
                    Log(AnalyticsEvents.LevelContinue, "level", level);
                    // A retry is right two times in three; a second wrong reply fails the level
                    // again and falls through to the replay.
                    right = random.Next(3) > 0;
                    Reply(level, line, right, retry: true);
                    if (right)
                    {
                        continue;
                    }
                    Log(AnalyticsEvents.LevelFailed, "level", level, "line", line);
                }
                Log(AnalyticsEvents.LevelReplay, "level", level);
                won = false;
                break;
            }
            if (won)
            {
                Log(AnalyticsEvents.LevelWin, "level", level);
                Log(AnalyticsEvents.ShowInterstitialAd, "UnitID", "qb-house-interstitial-1");
                Log(AnalyticsEvents.LoadInterstitialAd, "UnitID", "qb-house-interstitial-1");
                if (random.Next(5) == 0)
                {
                    Log(AnalyticsEvents.FailedLoadInterstitialAd, "UnitID", "qb-house-interstitial-1", "ErrorCodeAd", (long)random.Next(4), "ErrorMessageAd", "No fill.");
                }
                // Cycles through levels 1 to 5, with 5 going back to 1; a lost level keeps its
                // number.
                level = level % 5 + 1;
            }
        }
        store.Commit();
    }
}
