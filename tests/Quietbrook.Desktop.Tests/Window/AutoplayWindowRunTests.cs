using System.Text.RegularExpressions;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The player bot in a window: the run ends when the bot is done, as a headless one does.</summary>
[Trait("Tier", "Process")]
public sealed class AutoplayWindowRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    [WindowFact]
    public void The_bot_in_a_window_exits_by_itself_with_its_summary_line_once_its_levels_are_played()
    {
        using var dir = GameProcess.TempDir();

        // No --exit-after: only the bot's end can close this window before the test's limit.
        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--autoplay", "wrong", "--max-levels", "1", "--ads", "nofill");

        Assert.True(code == 0, err);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Matches(new Regex(@"^levels_won=0 levels_failed=1 lines=[1-9]\d* ads=0 sim_s=\d+\.\d{3} seed=\d+$"), line);
        Assert.Contains(" after 1 levels (0 won, 1 failed)", GameProcess.PlayerLog(dir), StringComparison.Ordinal);
    }
}
