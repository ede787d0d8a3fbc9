using Quietbrook.Desktop.Cli;
using Quietbrook.Desktop.Report;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;
using static Quietbrook.Desktop.Tests.Report.ReportFixtures;

namespace Quietbrook.Desktop.Tests.Report;

/// <summary>The report's figures per line, per level's first tries and per skill, from stores with every reply recorded.</summary>
public sealed class ReplyReportTests : IDisposable
{
    private readonly TestFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Sub(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// A level of the fixture's own: line 1's wrong reply leads to line 4, lines 2, 3 and 4 end the
    /// level when answered wrong. Line 1 is labelled a reflection and line 2 an open question; line 3
    /// has no label in the script, so its right replies' label names its skill.
    /// </summary>
    private TextResources Texts()
    {
        var root = Sub("resources");
        Directory.CreateDirectory(Path.Combine(root, "config/Levels"));
        Directory.CreateDirectory(Path.Combine(root, "config/Localization"));
        File.WriteAllText(Path.Combine(root, "config/Levels/Level1.json"), """
            { "level": 1, "questions": [
              { "id": 1, "trueAnswer": 2, "falseAnswer": 4, "trueLabel": "reflection", "falseLabel": "premature-advice" },
              { "id": 2, "trueAnswer": 3, "falseAnswer": -2, "trueLabel": "open-question", "falseLabel": "closed-question" },
              { "id": 3, "trueAnswer": 0, "falseAnswer": -2 },
              { "id": 4, "trueAnswer": 2, "falseAnswer": -2, "trueLabel": "repair", "falseLabel": "arguing" } ] }
            """);
        File.WriteAllText(Path.Combine(root, "config/Localization/Local_English.json"), """
            { "1_1": "I can't sleep.", "1_1t": "Nights are hard.", "1_1f": "Try warm milk.",
              "1_2": "My sister says I'm fine.", "1_2t": "What do you make of that?", "1_2f": "Is she right?",
              "1_3": "I keep <thinking> about it.", "1_3t": "It stays with you.", "1_3f": "Stop thinking, then.",
              "1_4": "You're not listening.", "1_4t": "You're right, I rushed.", "1_4f": "I am listening." }
            """);
        return new TextResources(root);
    }

    private static (double, string, AnalyticsParameter[]) Reply(double minutes, int line, bool right, string label, long ms, bool retry = false) =>
        E(minutes, "ReplyChosen", P("level", 1), P("line", line), P("right", right ? 1 : 0), P("label", label), P("ms", ms), P("retry", retry ? 1 : 0));

    private static (double, string, AnalyticsParameter[]) Failed(double minutes, int line) =>
        E(minutes, "LevelFailed", P("level", 1), P("line", line));

    /// <summary>
    /// a fails at line 2, is rescued by a retry there and wins; b goes wrong at line 1, fails at
    /// line 4 and replays to fail at line 2; c fails at line 2 and gives up; d's store predates
    /// replies and failing lines (its failure names the level only).
    /// </summary>
    private void Players()
    {
        Player(Sub("players/a"),
        [
            E(0, "LevelStart", P("level", "1")), Reply(0.1, 1, true, "reflection", 1200), Reply(0.2, 2, false, "closed-question", 3000),
            Failed(0.2, 2), E(0.3, "LevelContinue", P("level", 1)), Reply(0.4, 2, true, "open-question", 500, retry: true),
            Reply(0.5, 3, true, "validation", 2000), E(0.5, "LevelWin", P("level", 1)),
        ]);
        Player(Sub("players/b"),
        [
            E(0, "LevelStart", P("level", "1")), Reply(0.1, 1, false, "premature-advice", 2500), Reply(0.2, 4, false, "arguing", 700),
            Failed(0.2, 4), E(0.3, "LevelReplay", P("level", 1)), E(0.3, "LevelStart", P("level", 1)),
            Reply(0.4, 1, true, "reflection", 900), Reply(0.5, 2, false, "closed-question", 61_000), Failed(0.5, 2),
        ]);
        Player(Sub("players/c"),
        [
            E(0, "LevelStart", P("level", "1")), Reply(0.1, 1, true, "reflection", 4000), Reply(0.2, 2, false, "closed-question", 100), Failed(0.2, 2),
        ]);
        Player(Sub("players/d"), [E(0, "LevelStart", P("level", "1")), E(1, "LevelFailed", P("level", 1)), E(1, "LevelReplay", P("level", 1))]);
    }

    private (int code, string html, string stderr) Report(TextResources texts, params string[] args)
    {
        var outFile = Sub("out/report.html");
        var stderr = new StringWriter();
        var code = ReportCommand.Run(CommandLine.Parse(["report", .. args, "--out", outFile]), new StringWriter(), stderr, texts);
        return (code, File.Exists(outFile) ? File.ReadAllText(outFile) : "", stderr.ToString());
    }

    [Fact]
    public void The_lines_that_lose_most_players_are_ranked_with_their_texts_the_share_of_those_who_reached_them_and_the_rescues()
    {
        Players();

        var (code, html, stderr) = Report(Texts(), "--data-dir", Sub("players"));

        Assert.True(code == 0, stderr);
        // Line 2: reached by a, b and c, all three failed there, a retry rescued a. Line 4: b alone.
        Assert.Equal(
            [
                ["1_2", "My sister says I'm fine.", "What do you make of that?", "Is she right?", "3", "3", "100.0 %", "3", "1"],
                ["1_4", "You're not listening.", "You're right, I rushed.", "I am listening.", "1", "1", "100.0 %", "1", "0"],
            ],
            Table(html, "line-failures-table"));
        Assert.Contains("1 of 4 players' stores predate the recording of replies and lines", html, StringComparison.Ordinal);
        Assert.Contains("I keep &lt;thinking&gt; about it.", html, StringComparison.Ordinal);
        Assert.DoesNotContain("lines-not-recorded", html, StringComparison.Ordinal);
        Assert.DoesNotContain("Left out:", html, StringComparison.Ordinal);
    }

    [Fact]
    public void First_tries_count_per_level_and_per_skill_hardest_first_and_a_retry_is_not_a_first_try()
    {
        Players();

        var (code, html, stderr) = Report(Texts(), "--data-dir", Sub("players"));

        Assert.True(code == 0, stderr);
        // a: 1 right, 2 wrong, 3 right; b: 1 wrong, 4 wrong, 1 right, 2 wrong; c: 1 right, 2 wrong. The retry at 2 is left out.
        Assert.Equal([["1", "9", "4", "44.4 %"]], Table(html, "first-try-table"));
        // Line 3's skill is the label its right reply carried; the script's labels name the others.
        Assert.Equal(
            [
                ["open question", "open-question", "1", "3", "0", "0.0 %"],
                ["repair", "repair", "1", "1", "0", "0.0 %"],
                ["reflection", "reflection", "1", "4", "3", "75.0 %"],
                ["validation", "validation", "1", "1", "1", "100.0 %"],
            ],
            Table(html, "skills-table"));
    }

    [Fact]
    public void Hesitation_per_line_is_the_median_and_middle_half_of_the_first_tries_to_the_tenth_of_a_second()
    {
        Players();

        var (code, html, stderr) = Report(Texts(), "--data-dir", Sub("players"));

        Assert.True(code == 0, stderr);
        // Line 1: 1.2, 2.5, 0.9 and 4.0 s; line 2: 3.0, 61.0 and 0.1 s (the retry's 0.5 s is not a first try).
        Assert.Equal(
            [
                ["1_1", "I can't sleep.", "4", "1.2 s", "0.9 s to 2.5 s", "4.0 s"],
                ["1_2", "My sister says I'm fine.", "3", "3.0 s", "0.1 s to 61.0 s", "61.0 s"],
                ["1_3", "I keep <thinking> about it.", "1", "2.0 s", "2.0 s to 2.0 s", "2.0 s"],
                ["1_4", "You're not listening.", "1", "0.7 s", "0.7 s to 0.7 s", "0.7 s"],
            ],
            Table(html, "hesitation-table"));
    }

    [Theory]
    // Choices of ten minutes and more share the last tenth; a time under a tenth is the tenth below.
    [InlineData(new long[] { 99, 100, 199 }, "0.1 s", "0.0 s to 0.1 s", "0.1 s")]
    [InlineData(new long[] { 600_000, 900_000, 5_000 }, "600.0 s", "5.0 s to 600.0 s", "600.0 s or more")]
    [InlineData(new long[] { 1000, 2000, 3000, 4000 }, "2.0 s", "1.0 s to 3.0 s", "4.0 s")]
    public void Times_are_bucketed_in_tenths_and_long_ones_are_capped(long[] ms, string median, string middle, string slowest)
    {
        Player(Sub("players/a"), ms.Select((t, i) => Reply(i, 1, true, "reflection", t)));

        var (_, html, _) = Report(Texts(), "--data-dir", Sub("players"));

        var row = Assert.Single(Table(html, "hesitation-table"));
        Assert.Equal([median, middle, slowest], row[3..6]);
    }

    [Fact]
    public void Stores_that_predate_replies_say_their_per_line_figures_are_not_recorded()
    {
        Player(Sub("players/d"), [E(0, "LevelStart", P("level", "1")), E(1, "LevelFailed", P("level", 1))]);

        var (code, html, stderr) = Report(Texts(), "--data-dir", Sub("players"));

        Assert.True(code == 0, stderr);
        Assert.Contains("<p id=\"lines-not-recorded\">Failures per line: not recorded.", html, StringComparison.Ordinal);
        Assert.Contains("<p id=\"replies-not-recorded\">Hesitation per line, first tries and skills: not recorded.", html, StringComparison.Ordinal);
        Assert.DoesNotContain("line-failures-table", html, StringComparison.Ordinal);
        Assert.Equal([["1", "1", "1", "100.0 %"]], Table(html, "failures-table"));
    }

    [Fact]
    public void Replies_a_store_garbled_are_counted_as_left_out_and_an_unknown_label_names_no_skill()
    {
        Player(Sub("players/a"),
        [
            // No line, a right of 2, a line of text, a level out of range: none can be placed.
            E(0, "ReplyChosen", P("level", 1), P("right", 1)),
            E(0, "ReplyChosen", P("level", 1), P("line", 1), P("right", 2)),
            E(0, "ReplyChosen", P("level", 1), P("line", "one"), P("right", 1)),
            E(0, "ReplyChosen", P("level", 0), P("line", 1), P("right", 1)),
            // The first of a name counts: right 1, then a second right of 0.
            E(1, "ReplyChosen", P("level", 7), P("line", 1), P("right", 1), P("label", "<b>made-up</b>"), P("right", 0)),
            // The first label counts too, even where a later one is in the vocabulary.
            E(2, "ReplyChosen", P("level", 7), P("line", 2), P("right", 1), P("label", "summary"), P("label", "repair")),
            E(3, "ReplyChosen", P("level", 7), P("line", 3), P("right", 1), P("label", "nonsense"), P("label", "repair")),
        ]);

        var (code, html, stderr) = Report(Texts(), "--data-dir", Sub("players"));

        Assert.True(code == 0, stderr);
        Assert.Contains("and 4 replies without a readable level, line and right.", html, StringComparison.Ordinal);
        Assert.Equal([["7", "3", "3", "100.0 %"]], Table(html, "first-try-table"));
        Assert.Equal([["summary", "summary", "1", "1", "1", "100.0 %"], ["(no skill label)", "", "2", "2", "2", "100.0 %"]], Table(html, "skills-table"));
        Assert.DoesNotContain("made-up", html, StringComparison.Ordinal);
    }
}
