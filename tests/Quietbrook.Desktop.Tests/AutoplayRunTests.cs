using System.Text.RegularExpressions;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The player bot run headless from the command line, on the shipped conversations.</summary>
public class AutoplayRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [Fact]
    public void RightRepliesWinEveryLevelAndPrintOneSummaryLine()
    {
        var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "right");

        Assert.True(code == 0, err);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Matches(new Regex(@"^levels_won=5 levels_failed=0 lines=[1-9]\d* ads=\d+ sim_s=\d+\.\d{3}$"), line);
        Assert.Contains("autoplay: stopped at NoMoreLevels", err, StringComparison.Ordinal);
    }

    [Fact]
    public void WrongRepliesFailTheFirstLevelAsManyTimesAsAsked()
    {
        var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "wrong", "--max-levels", "2");

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=0 levels_failed=2 lines=", stdout.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheEventsOfAPlayedLevelAreStoredInOrderWithTheirParametersAndListed()
    {
        var dir = GameProcess.TempDir();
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
        Assert.Equal(
        [
            "LevelStart level=\"1\"",
            "LevelFailed level=1",
            "ShowRewardedAd UnitID=\"qb-house-rewarded-1\"",
            "IsloadedFalseRewardedAd UnitID=\"qb-house-rewarded-1\"",
            "LevelReplay level=1",
            "LevelStart level=1",
        ], events);
    }

    [Theory]
    [InlineData("--autoplay", "best", "option --autoplay needs right, wrong or random, not 'best'")]
    [InlineData("--max-levels", "3", "option --max-levels needs --autoplay")]
    [InlineData("--scene", "Nowhere", "option --scene names no scene: 'Nowhere'")]
    [InlineData("--press", "SettingsButton", "option --press needs NAME@SECONDS entries, not 'SettingsButton'")]
    public void BadBotOptionsFailWithAOneLineMessage(string option, string value, string message)
    {
        var dir = GameProcess.TempDir();

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", option, value);

        Assert.Equal(1, code);
        Assert.Contains($"quietbrook: {message}", err, StringComparison.Ordinal);
    }
}
