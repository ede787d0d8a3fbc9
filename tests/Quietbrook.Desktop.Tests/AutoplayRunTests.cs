using System.Text.RegularExpressions;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The player bot run headless from the command line, on the shipped conversations.</summary>
[Trait("Tier", "Process")]
public class AutoplayRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [Fact]
    public void RightRepliesWinEveryLevelAndPrintOneSummaryLine()
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "right");

        Assert.True(code == 0, err);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The pattern is anchored at both ends, so a field added, dropped or moved breaks it;
        // lines= must be at least 1, while ads= may be 0.
        Assert.Matches(new Regex(@"^levels_won=5 levels_failed=0 lines=[1-9]\d* ads=\d+ sim_s=\d+\.\d{3} seed=\d+$"), line);
        // No --max-levels is given, so the bot has to stop because the levels ran out.
        Assert.Contains("autoplay: stopped at NoMoreLevels", GameProcess.PlayerLog(dir), StringComparison.Ordinal);
    }

    [Fact]
    public void WrongRepliesFailTheFirstLevelAsManyTimesAsAsked()
    {
        using var dir = GameProcess.TempDir();

        // The limit counts failed attempts as well as wins: two failures of the first level end
        // the run with nothing won.
        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "wrong", "--max-levels", "2");

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=0 levels_failed=2 lines=", stdout.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheEventsOfAPlayedLevelAreStoredInOrderWithTheirParametersAndListed()
    {
        using var dir = GameProcess.TempDir();
        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "wrong", "--max-levels", "1", "--ads", "nofill");
        Assert.True(code == 0, err);

        var (listed, stdout, listErr) = GameProcess.Run(Limit, "events", "--data-dir", dir, "--last", "100");

        Assert.True(listed == 0, listErr);
        // Each line: time, name, parameters (text quoted, integers bare).
        var events = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l[(l.IndexOf(' ') + 1)..])
            // The ad loads of the scene's start come and go with their own timing; the level's events are what is checked here.
            .Where(l => !l.StartsWith("Load", StringComparison.Ordinal) && !l.StartsWith("FailedLoad", StringComparison.Ordinal))
            .ToArray();
        // Between the start and the failure, one event per reply the bot chose, every one wrong, with
        // its time and no retry; the failure names the line of the last. How many replies it takes
        // and which lines they are follow the content.
        var start = Array.IndexOf(events, "LevelStart level=\"1\"");
        var failed = Array.FindIndex(events, e => e.StartsWith("LevelFailed ", StringComparison.Ordinal));
        var replies = events[(start + 1)..failed];
        Assert.NotEmpty(replies);
        Assert.All(replies, r => Assert.Matches("^ReplyChosen level=1 line=[0-9]+ right=0 label=\"[a-z-]*\" ms=[0-9]+ retry=0$", r));
        Assert.Equal($"LevelFailed level=1 {replies[^1].Split(' ')[2]}", events[failed]);
        Assert.Equal(
        [
            "LevelStart level=\"1\"",
            events[failed],
            "ShowRewardedAd UnitID=\"qb-house-rewarded-1\"",
            "IsloadedFalseRewardedAd UnitID=\"qb-house-rewarded-1\"",
            "LevelReplay level=1",
            "LevelStart level=1",
        ], events.Where(e => !e.StartsWith("ReplyChosen ", StringComparison.Ordinal)));
    }

    [Fact]
    public void EachWonConversationsProfileIsKeptInSkillsJsonAndADamagedOneIsSetAsideFirst()
    {
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir.path, "skills.json"), "{ damaged");

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "right", "--max-levels", "2");

        Assert.True(code == 0, err);
        Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(dir.path, "skills.json.unreadable")));
        Assert.Single(GameProcess.PlayerLog(dir).Split('\n'), l => l.Contains("skills.json could not be read", StringComparison.Ordinal));
        using var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.path, "skills.json")));
        var levels = kept.RootElement.GetProperty("levels");
        Assert.Equal(["1", "2"], levels.EnumerateObject().Select(l => l.Name));
        foreach (var level in levels.EnumerateObject())
        {
            // The right bot wins at the first try: every line answered was right.
            Assert.True(level.Value.GetProperty("firstTryWin").GetBoolean());
            Assert.True(level.Value.GetProperty("firstTries").GetInt32() > 0);
            Assert.Equal(level.Value.GetProperty("firstTries").GetInt32(), level.Value.GetProperty("firstTryRight").GetInt32());
        }
    }

    /// <summary>
    /// --max-levels 3 is a valid number and is refused only because --autoplay is absent. The
    /// --press cases cover a missing time and times that parse as numbers but are not finite.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", "best", "option --autoplay needs right, wrong or random, not 'best'")]
    [InlineData("--max-levels", "3", "option --max-levels needs --autoplay")]
    [InlineData("--scene", "Nowhere", "option --scene names no scene: 'Nowhere'")]
    [InlineData("--press", "SettingsButton", "option --press needs NAME@SECONDS entries, not 'SettingsButton'")]
    [InlineData("--press", "SettingsButton@NaN", "option --press needs NAME@SECONDS entries, not 'SettingsButton@NaN'")]
    [InlineData("--press", "SettingsButton@Infinity", "option --press needs NAME@SECONDS entries, not 'SettingsButton@Infinity'")]
    public void BadBotOptionsFailWithAOneLineMessage(string option, string value, string message)
    {
        using var dir = GameProcess.TempDir();

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", option, value);

        Assert.Equal(1, code);
        Assert.Contains($"quietbrook: {message}", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the trimmed summary line of a three-level random run. The new directory leaves the
    /// seed as the only thing a caller can carry from one run to the next.
    /// </summary>
    private static string RandomRun(params string[] more)
    {
        using var dir = GameProcess.TempDir();
        var (code, stdout, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--headless", "--autoplay", "random", "--max-levels", "3", .. more]);
        Assert.True(code == 0, err);
        return stdout.Trim();
    }

    [Fact]
    public void ARandomRunIsPlayedAgainWithItsSeed()
    {
        // Without --seed one is drawn and printed; given back, it replays the run exactly.
        var first = RandomRun();
        // The seed must be the last field. Without a match the group's value is empty, which the
        // next assertion catches before the value is passed on.
        var seed = Regex.Match(first, @" seed=(\d+)$").Groups[1].Value;
        Assert.NotEqual("", seed);

        // The whole line is compared, so the simulated time and the printed seed must agree as
        // well as the tallies.
        Assert.Equal(first, RandomRun("--seed", seed));

        // Another seed gives other picks: over three levels of coin tosses the tallies differ.
        var others = new[] { "1", "2", "3" }.Select(s => RandomRun("--seed", s)).ToArray();
        // Seeds 1 to 3 sit at indexes 0 to 2, hence i + 1.
        Assert.All(others, (line, i) => Assert.EndsWith($" seed={i + 1}", line, StringComparison.Ordinal));
        // The seed is cut off first, as it alone would make every line distinct: "... sim_s=41.250
        // seed=2" becomes "... sim_s=41.250". Two of the three runs may coincide; only all three
        // being equal fails.
        Assert.True(others.Select(l => l[..l.LastIndexOf(" seed=", StringComparison.Ordinal)]).Distinct().Count() > 1, string.Join(" | ", others));
    }
}
