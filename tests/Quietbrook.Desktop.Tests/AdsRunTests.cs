/*
 * Runs the game headless as a child process with different ad settings and judges each run from
 * outside, by exit code, printed summary line, recorded events and player log. Most tests go
 * through Play, which runs the game on a data directory and then has Events start a second process
 * that lists what was recorded there. The tests of bad options and of the settings file call
 * GameProcess.Run themselves, because they expect a failure or must write a file into the
 * directory first.
 */
using System.Text.RegularExpressions;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The house ad network's knobs driven through the executable, headless, with the player bot.</summary>
[Trait("Tier", "Process")]
public class AdsRunTests
{
    /// <summary>
    /// Given to each process separately; Play starts two, so one call may use it twice.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Counts events by name, taken as the second space-separated word of each line. A name that
    /// never occurred has no key, so callers use GetValueOrDefault where zero is a valid count and
    /// the indexer where absence should fail the test. Only the last 5000 events are asked for, so
    /// a longer run would be undercounted.
    /// </summary>
    private static Dictionary<string, int> Events(string dir)
    {
        var (code, stdout, err) = GameProcess.Run(Limit, "events", "--data-dir", dir, "--last", "5000");
        Assert.True(code == 0, err);
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(' ')[1])
            .GroupBy(n => n)
            .ToDictionary(g => g.Key, g => g.Count());
    }

    private static (string summary, Dictionary<string, int> events, string log) Play(params string[] args)
    {
        var dir = GameProcess.TempDir();
        var (code, stdout, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--headless", .. args]);
        Assert.True(code == 0, err);
        // Standard output must hold exactly one non-empty line; anything else printed there fails
        // the calling test.
        var summary = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return (summary, Events(dir), GameProcess.PlayerLog(dir));
    }

    // The levels an interstitial follows: not the last, nor one whose topics include suicide or self-harm.
    private static int LevelsFollowedByAnInterstitial() => Enumerable.Range(1, 4).Count(level =>
        !Quietbrook.Game.Content.Config.parseLevel(File.ReadAllText(
            Path.Combine(AppContext.BaseDirectory, "Resources", "config", "Levels", $"Level{level}.json"))).touchesRisk);

    [Fact]
    public void With_ads_filling_every_level_is_won_with_an_interstitial_between_levels_and_every_format_loads()
    {
        var (summary, events, log) = Play("--autoplay", "right", "--ads", "fill");

        // Five levels are won, so there are four gaps between them; if one of levels 1 to 4
        // touches risk, the expected count is 3.
        var interstitials = LevelsFollowedByAnInterstitial();
        // The ads figure equals the interstitials alone, so the banner, native and app open ads
        // loaded below must not add to it.
        Assert.Matches(new Regex($@"^levels_won=5 levels_failed=0 lines=\d+ ads={interstitials} sim_s="), summary);
        Assert.Equal(interstitials, events.GetValueOrDefault("SuccessShowInterstitialAd"));
        Assert.Equal(interstitials, events.GetValueOrDefault("ClosedInterstitialAd"));
        Assert.Equal(1, events["LoadBannerAd"]);
        Assert.Equal(1, events["SuccessLoadBannerAd"]);
        Assert.True(events["SuccessLoadNativeAd"] >= 1);
        Assert.True(events["LoadAppOpenAd"] >= 1);
        Assert.DoesNotContain("IsloadedFalseInterstitialAd", events.Keys);
        Assert.Contains("Ad request #1: ", log, StringComparison.Ordinal);
        Assert.Matches(new Regex(@"advertisingID [0-9a-f]{8}-"), log);
    }

    /// <summary>
    /// With early-close the ad still counts as shown and closed, but earns no reward and so no
    /// continue.
    /// </summary>
    [Theory]
    [InlineData("reward-first", 1)]
    [InlineData("close-first", 1)]
    [InlineData("early-close", 0)]
    public void A_failed_level_is_continued_at_most_once_after_a_rewarded_ad_whatever_the_order(string order, int continued)
    {
        var (summary, events, _) = Play("--autoplay", "wrong", "--max-levels", "1", "--ads", "fill", "--ads-reward-order", order);

        Assert.StartsWith("levels_won=0 levels_failed=1 ", summary, StringComparison.Ordinal);
        Assert.Contains(" ads=1 ", summary, StringComparison.Ordinal);
        Assert.Equal(continued, events.GetValueOrDefault("UserEarnedRewardedAd"));
        Assert.Equal(continued, events.GetValueOrDefault("LevelContinue"));
        Assert.Equal(1, events["ClosedRewardedAd"]);
    }

    [Fact]
    public void Each_new_attempt_at_a_level_may_continue_once_again()
    {
        // Three failed attempts give three continues, so the limit of one must start afresh with
        // each attempt.
        var (summary, events, _) = Play("--autoplay", "wrong", "--max-levels", "3", "--ads", "fill");

        Assert.StartsWith("levels_won=0 levels_failed=3 ", summary, StringComparison.Ordinal);
        Assert.Equal(3, events["LevelContinue"]);
        Assert.Equal(3, events["LevelReplay"]);
    }

    [Theory]
    [InlineData("nofill")]
    [InlineData("error")]
    public void Without_fills_the_game_stays_fully_playable(string mode)
    {
        var (summary, events, _) = Play("--autoplay", "right", "--ads", mode);

        Assert.Matches(new Regex(@"^levels_won=5 levels_failed=0 lines=\d+ ads=0 sim_s="), summary);
        foreach (var failed in new[] { "FailedLoadInterstitialAd", "FailedLoadRewardedAd", "FailedLoadBannerAd", "FailedLoadNativeAd", "FailedLoadAppOpenAd" })
        {
            // Exactly one failure per format over the whole run, so a repeated request after a
            // failure would break this.
            Assert.Equal(1, events[failed]);
        }
        // Asked for only where an interstitial follows the level.
        Assert.Equal(LevelsFollowedByAnInterstitial(), events.GetValueOrDefault("IsloadedFalseInterstitialAd"));
    }

    [Theory]
    [InlineData("right")]
    [InlineData("wrong")]
    public void Random_fills_from_a_seed_end_cleanly_and_the_same_seed_plays_the_same(string replies)
    {
        var first = Play("--autoplay", replies, "--ads", "random", "--ads-seed", "7", "--max-levels", "6", "--seed", "3");
        var second = Play("--autoplay", replies, "--ads", "random", "--ads-seed", "7", "--max-levels", "6", "--seed", "3");

        // The whole line is compared, so the line count and sim_s must repeat as well.
        Assert.Equal(first.summary, second.summary);
        // Sorted because a dictionary promises no order; this compares counts per name, not the
        // sequence of events.
        Assert.Equal(first.events.OrderBy(e => e.Key), second.events.OrderBy(e => e.Key));
    }

    /// <summary>
    /// NaN and Infinity can parse as floating-point numbers, so rejecting them takes more than a
    /// parse check.
    /// </summary>
    [Theory]
    [InlineData("--ads", "sometimes", "option --ads (or QUIETBROOK_ADS, or \"ads\" in settings.json) needs fill, nofill, error or random, not 'sometimes'")]
    [InlineData("--ads-seed", "seven", "option --ads-seed (or QUIETBROOK_ADS_SEED, or \"adsSeed\" in settings.json) needs a whole number, not 'seven'")]
    [InlineData("--ads-latency", "-1", "needs a number of seconds, 0 or more, not '-1'")]
    [InlineData("--ads-latency", "NaN", "needs a number of seconds, 0 or more, not 'NaN'")]
    [InlineData("--ads-latency", "Infinity", "needs a number of seconds, 0 or more, not 'Infinity'")]
    [InlineData("--ads-reward-order", "later", "needs reward-first, close-first or early-close, not 'later'")]
    public void A_bad_ad_knob_stops_the_run_with_one_line(string option, string value, string message)
    {
        var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--frames", "5", option, value);

        Assert.Equal(1, code);
        Assert.Empty(stdout);
        // Other lines may appear on standard error, but only one may carry this prefix.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("quietbrook: ", StringComparison.Ordinal));
        Assert.Contains(message, line, StringComparison.Ordinal);
        // This text begins a .NET stack trace line, so an exception dump fails the test.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
    }

    [Fact]
    public void The_knobs_are_read_from_the_settings_file_too()
    {
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"ads\": \"nofill\", \"adsLatency\": \"0.2\"}");
        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "right", "--max-levels", "1");

        Assert.True(code == 0, err);
        Assert.Contains("ads=0", stdout, StringComparison.Ordinal);
        // Seed and reward order are set neither in the file nor on the command line, so the log
        // shows their defaults beside the two values read from the file.
        Assert.Contains("House ad network: starting (mode nofill, seed 1, latency 0.2 s, rewarded order reward-first)", GameProcess.PlayerLog(dir), StringComparison.Ordinal);
    }
}
