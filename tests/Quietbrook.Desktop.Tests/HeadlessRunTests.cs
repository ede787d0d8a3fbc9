/*
 * Starts the game headless as a separate process, each time with a temporary data folder, and
 * checks what a caller at the command line sees: exit code, stdout, stderr and the files written.
 * The tests cover refused options and settings, escaping of text that comes from outside, the
 * simulated clock, the bot's summary and its stuck check, and the layout dump. Two clocks matter
 * here: Limit bounds the real time of a run, while sim_s and the times given to options count
 * simulated seconds, which pass much faster.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>Headless runs from the command line: their options, their figures and the bot's budget.</summary>
[Trait("Tier", "Process")]
public class HeadlessRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Trimming also drops a carriage return, and empty entries go, so a count of lines means lines
    /// with text.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Each row gives the options and the start of the one line expected on stderr. Some values
    /// look valid to a lenient parser: .NET's enum parsing takes "12" as a number, and its Uri
    /// reads "localhost:8080/in" as an address with the scheme "localhost". Both must be refused.
    /// </summary>
    [Theory]
    [InlineData("--scene Nope", "quietbrook: option --scene names no scene: 'Nope'")]
    [InlineData("--ads bogus", "quietbrook: ")]
    [InlineData("--press Key:Esc@1", "quietbrook: option --press names no key: 'Esc'")]
    [InlineData("--press Key:12@1", "quietbrook: option --press names no key: '12'")]
    [InlineData("--exit-after abc", "quietbrook: option --exit-after needs ")]
    [InlineData("--autoplay right --exit-after -1", "quietbrook: option --exit-after needs ")]
    [InlineData("--screenshot shot.png", "quietbrook: option --screenshot needs the window; it cannot be used with --headless")]
    [InlineData("--bench-bubbles 5 --bench-bare", "quietbrook: option --bench-bare needs the window; it cannot be used with --headless")]
    [InlineData("--offer-server 127.0.0.1:8080", "quietbrook: option --offer-server (or QUIETBROOK_OFFER_SERVER, or \"offerServerBaseUrl\" in settings.json) needs an http or https address such as http://127.0.0.1:8080, not '127.0.0.1:8080'")]
    [InlineData("--offer-server localhost:8080/in", "quietbrook: option --offer-server ")]
    [InlineData("--offer-server ftp://offers.test", "quietbrook: option --offer-server ")]
    [InlineData("--offer-server file:///etc/passwd", "quietbrook: option --offer-server ")]
    public void A_value_a_headless_run_cannot_take_is_its_one_line_and_exit_code_1(string options, string start)
    {
        using var dir = GameProcess.TempDir();

        // The options are split at each space, so a value in the rows above cannot contain one.
        var (code, stdout, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--headless", .. options.Split(' ')]);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.StartsWith(start, Assert.Single(Lines(err)), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "shot.png")));
    }

    [Fact]
    public void A_refused_setting_s_value_reaches_the_terminal_escaped_in_its_one_line()
    {
        using var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"ads\": \"\\u001b[2J\\u001b]0;owned\\u0007\\u2028\\r\\nnext\"}");
        var env = new Dictionary<string, string?> { ["QUIETBROOK_ADS"] = null };

        var (code, stdout, err) = GameProcess.RunWith(env, Limit, "--data-dir", dir, "--headless");

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Equal(
            "quietbrook: option --ads (or QUIETBROOK_ADS, or \"ads\" in settings.json) needs fill, nofill, error or random, not '\\x1b[2J\\x1b]0;owned\\x07\\u2028\\r\\nnext'",
            Assert.Single(Lines(err)));
    }

    [LinuxFact("a new line can be part of a folder's name on Linux only.")]
    public void A_data_folder_whose_name_holds_a_new_line_is_named_escaped_in_one_line_of_the_log()
    {
        using var parent = GameProcess.TempDir();
        var dir = Path.Combine(parent, "player\nInitDatabase");
        Directory.CreateDirectory(dir);
        // The JSON breaks off after the colon, so the file cannot be parsed. That is reported,
        // with the folder's name in the message, but the run goes on and exits with 0.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"ads\": ");

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--frames", "300");

        Assert.True(code == 0, err);
        // The doubled backslash stands for a backslash and an n in the output, not for a line
        // break.
        var expected = $"Settings file {parent.path}/player\\nInitDatabase/settings.json is not used: ";
        Assert.StartsWith(expected, Assert.Single(Lines(err)), StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(dir, "player.log"));
        Assert.Single(log, l => l.StartsWith(expected, StringComparison.Ordinal));
        // The folder's second half never stands as a line of its own: the one such line is the game's.
        Assert.Single(log, l => l == "InitDatabase");
    }

    [Fact]
    public void Exit_after_stops_a_headless_run_on_the_games_clock()
    {
        using var dir = GameProcess.TempDir();

        // Two billion frames would never finish within Limit, so only --exit-after can end this
        // run in time.
        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--frames", "2000000000", "--exit-after", "1.5", "--stats");

        Assert.True(code == 0, err);
        var stats = Regex.Match(stdout, @"^frames=(\d+) sim_s=(\S+) wall_ms=\d+ alloc_bytes_per_frame=\d+$", RegexOptions.Multiline);
        Assert.True(stats.Success, stdout);
        // Simulated seconds, the clock --press counts too: 1.5 s is 90 frames of a sixtieth, however busy the machine.
        Assert.InRange(double.Parse(stats.Groups[2].Value, CultureInfo.InvariantCulture), 1.5, 1.52);
        // One frame of slack is allowed: 91 frames are 91/60 = 1.517 s, still inside the 1.52
        // above.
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
        // A failed level counts towards --max-levels, so one wrong level ends the run, and a run
        // without a win still exits with 0.
        Assert.StartsWith("levels_won=0 levels_failed=1 ", lines[0], StringComparison.Ordinal);
        // The simulated time is taken from the summary and must stand unchanged in the figures. It
        // is escaped because its decimal point would otherwise match any character in the pattern.
        var sim = Regex.Match(lines[0], @"sim_s=(\S+)").Groups[1].Value;
        Assert.Matches($@"^frames=\d+ sim_s={Regex.Escape(sim)} wall_ms=\d+ alloc_bytes_per_frame=\d+$", lines[1]);
    }

    [Fact]
    public void Two_hundred_wrong_levels_are_a_long_run_not_a_stuck_one()
    {
        using var dir = GameProcess.TempDir();

        // The stuck check is about a stretch in which nothing happens, not the total length of a
        // run, so failing level after level must keep the bot going.
        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "wrong", "--max-levels", "200");

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=0 levels_failed=200 ", stdout.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bot_with_nothing_to_press_is_reported_stuck()
    {
        using var dir = GameProcess.TempDir();

        // The 600 simulated seconds have to pass within the 120 real ones of Limit. A stuck bot
        // ends with code 1 and prints no summary, hence the empty stdout.
        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "right", "--scene", "WidgetDemo");

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("quietbrook: the player bot is stuck: nothing happened for 600 simulated seconds", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_offer_server_is_waited_for_on_the_wall_clock_and_the_bot_finishes()
    {
        using var dir = GameProcess.TempDir();
        // The delay is real time. If the wait were counted in simulated time, two real seconds
        // could use up a great many simulated ones.
        using var server = new LoopbackServer(delay: TimeSpan.FromSeconds(2));
        var env = new Dictionary<string, string?> { ["QUIETBROOK_REFERRER"] = null, ["QUIETBROOK_OFFER_SERVER"] = null };

        var (code, stdout, err) = GameProcess.RunWith(env, Limit, "--data-dir", dir, "--headless", "--autoplay", "right",
            "--referrer", "src=offerwall&player_id=p1", "--offer-server", server.baseUrl);

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=5 levels_failed=0 ", stdout.Trim(), StringComparison.Ordinal);
        // The slow answer must not lead to a second request.
        Assert.Single(server.requests);
        // The loader stood for about the two seconds the server took, not for simulated hours.
        var sim = double.Parse(Regex.Match(stdout, @"sim_s=(\S+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(sim, 200, 600);
    }

    [Fact]
    public void A_headless_run_lays_its_texts_out_in_the_shipped_font_and_writes_them_where_asked()
    {
        using var dir = GameProcess.TempDir();
        var dump = Path.Combine(dir, "layout.jsonl");

        var (code, _, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--headless", "--scene", "Main", "--exit-after", "3", "--dump-layout", dump]);

        Assert.True(code == 0, err);
        // The dump holds one JSON object per line, so each line is parsed on its own.
        var items = File.ReadAllLines(dump).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        var intro = Assert.Single(items, e => e.GetProperty("path").GetString() == "Canvas/StartLevel/Panel/Body/Column/Intro");
        Assert.Equal("text", intro.GetProperty("kind").GetString());
        // In Open Sans the first patient's introduction takes two lines of its column, as in the window;
        // the test font's half-size letters took three.
        var lines = intro.GetProperty("lines").EnumerateArray().Select(v => v.GetSingle()).ToList();
        // "lines" has one number per laid-out line, its width, so the count is the number of lines
        // the text was broken into.
        Assert.Equal(2, lines.Count);
        // The first line must nearly fill the column without passing its width "w". A font with
        // narrower or wider letters would break the text elsewhere.
        Assert.InRange(lines[0], 470f, intro.GetProperty("w").GetSingle());
        var body = Assert.Single(items, e => e.GetProperty("path").GetString() == "Canvas/StartLevel/Panel/Body");
        // Zero means that the body has nothing to scroll: the text fits its panel.
        Assert.Equal(0f, body.GetProperty("scrollable").GetSingle());
    }

    [Fact]
    public void A_layout_that_cannot_be_written_is_said_in_one_line_and_exit_code_1()
    {
        using var dir = GameProcess.TempDir();
        // The folder is never created, so opening the file for writing fails.
        var dump = Path.Combine(dir, "no such folder", "layout.jsonl");

        var (code, _, err) = GameProcess.Run(Limit, ["--data-dir", dir, "--headless", "--frames", "5", "--dump-layout", dump]);

        Assert.Equal(1, code);
        // Other lines may stand on stderr, so only those that mention the layout are counted, and
        // there must be exactly one.
        Assert.StartsWith($"Layout: could not write {dump}", Assert.Single(Lines(err), l => l.Contains("Layout", StringComparison.Ordinal)), StringComparison.Ordinal);
    }
}
