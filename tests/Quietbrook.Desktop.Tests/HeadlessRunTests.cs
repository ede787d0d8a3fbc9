using System.Globalization;
using System.Text.RegularExpressions;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>Headless runs from the command line: their options, their figures and the bot's budget.</summary>
[Trait("Tier", "Process")]
public class HeadlessRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Theory]
    [InlineData("--scene Nope", "quietbrook: option --scene names no scene: 'Nope'")]
    [InlineData("--ads bogus", "quietbrook: ")]
    [InlineData("--press Key:Esc@1", "quietbrook: option --press names no key: 'Esc'")]
    [InlineData("--press Key:12@1", "quietbrook: option --press names no key: '12'")]
    [InlineData("--exit-after abc", "quietbrook: option --exit-after needs ")]
    [InlineData("--autoplay right --exit-after -1", "quietbrook: option --exit-after needs ")]
    [InlineData("--screenshot shot.png", "quietbrook: option --screenshot needs the window; it cannot be used with --headless")]
    [InlineData("--bench-bubbles 5 --bench-bare", "quietbrook: option --bench-bare needs the window; it cannot be used with --headless")]
    public void A_value_a_headless_run_cannot_take_is_its_one_line_and_exit_code_1(string options, string start)
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--headless", .. options.Split(' ')]);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.StartsWith(start, Assert.Single(Lines(err)), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "shot.png")));
    }

    [Fact]
    public void Exit_after_stops_a_headless_run_on_the_games_clock()
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--frames", "2000000000", "--exit-after", "1.5", "--stats");

        Assert.True(code == 0, err);
        var stats = Regex.Match(stdout, @"^frames=(\d+) sim_s=(\S+) wall_ms=\d+ alloc_bytes_per_frame=\d+$", RegexOptions.Multiline);
        Assert.True(stats.Success, stdout);
        // Simulated seconds, the clock --press counts too: 1.5 s is 90 frames of a sixtieth, however busy the machine.
        Assert.InRange(double.Parse(stats.Groups[2].Value, CultureInfo.InvariantCulture), 1.5, 1.52);
        Assert.InRange(long.Parse(stats.Groups[1].Value, CultureInfo.InvariantCulture), 90, 91);
    }

    [Fact]
    public void The_bot_with_stats_prints_its_summary_then_the_figures()
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "wrong", "--max-levels", "1", "--stats");

        Assert.True(code == 0, err);
        var lines = Lines(stdout);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("levels_won=0 levels_failed=1 ", lines[0], StringComparison.Ordinal);
        var sim = Regex.Match(lines[0], @"sim_s=(\S+)").Groups[1].Value;
        Assert.Matches($@"^frames=\d+ sim_s={Regex.Escape(sim)} wall_ms=\d+ alloc_bytes_per_frame=\d+$", lines[1]);
    }

    [Fact]
    public void Two_hundred_wrong_levels_are_a_long_run_not_a_stuck_one()
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "wrong", "--max-levels", "200");

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=0 levels_failed=200 ", stdout.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bot_with_nothing_to_press_is_reported_stuck()
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "right", "--scene", "WidgetDemo");

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("quietbrook: the player bot is stuck: nothing happened for 600 simulated seconds", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_offer_server_is_waited_for_on_the_wall_clock_and_the_bot_finishes()
    {
        using var dir = GameProcess.TempDir();
        using var server = new LoopbackServer(delay: TimeSpan.FromSeconds(2));
        var env = new Dictionary<string, string?> { ["QUIETBROOK_REFERRER"] = null, ["QUIETBROOK_OFFER_SERVER"] = null };

        var (code, stdout, err) = GameProcess.RunWith(env, Limit, "--data-dir", dir, "--headless", "--autoplay", "right",
            "--referrer", "src=offerwall&player_id=p1", "--offer-server", server.baseUrl);

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=5 levels_failed=0 ", stdout.Trim(), StringComparison.Ordinal);
        Assert.Single(server.requests);
        // The loader stood for about the two seconds the server took, not for simulated hours.
        var sim = double.Parse(Regex.Match(stdout, @"sim_s=(\S+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(sim, 200, 600);
    }
}
