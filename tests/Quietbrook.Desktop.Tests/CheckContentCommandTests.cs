/*
 * Runs the check-content command on the shipped Resources folder, or on a temporary copy that has
 * been edited, and checks its return code and the lines it writes. A test that needs a fault
 * copies the whole tree, changes one file, points --resources at the copy and deletes it in a
 * finally block, so a failed assertion leaves no folder behind. The shipped folder is only read
 * and no state is kept between tests, so they can run in any order. The last test goes through
 * Program.Main instead, to check how the first argument selects a command.
 */
using Quietbrook.Desktop;
using Quietbrook.Desktop.Cli;

namespace Quietbrook.Desktop.Tests;

public sealed class CheckContentCommandTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void The_shipped_content_passes_with_the_reply_figures_and_a_summary()
    {
        var output = new StringWriter();

        var rc = CheckContentCommand.Run(CommandLine.Parse(["check-content", "--resources", Shipped]), output);

        Assert.Equal(0, rc);
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Six lines of figures and the summary. The count is exact, so a warning printed about the
        // shipped content fails here even though warnings leave the return code at 0.
        Assert.Equal(7, lines.Length);
        Assert.Matches(@"^replies: the right one is the longer in \d+% of \d+ pairs \(aim 35%-65%\)$", lines[0]);
        Assert.Matches(@"^replies: questions are \d+% of right and \d+% of wrong replies \(aim: within 25 points\)$", lines[1]);
        Assert.Matches(@"^replies: ""the question, else the longer one"" picks the right reply in \d+% of pairs \(aim: at most 65%\)$", lines[2]);
        // The percentages may be any digits, but "0 of 5" is literal: content that lets this
        // guesser win a level fails the test.
        Assert.Matches(@"^replies: a word-counting guesser trained on the other levels picks the right reply in \d+% of \d+ pairs and wins 0 of 5 levels unseen \(aim: at most 60%, none won\)$", lines[3]);
        Assert.Matches(@"^replies: a character-gram guesser trained on the other levels picks the right reply in \d+% of \d+ pairs and wins 0 of 5 levels unseen \(aim: at most 60%, none won\)$", lines[4]);
        // The backreferences make the counts agree: "40 of 40 wrong replies (12 of the 12"
        // matches, while "39 of 40" does not, so every wrong reply must be answered.
        Assert.Matches(@"^reactions: the patient answers (\d+) of \1 wrong replies \((\d+) of the \2 that fail the level with a reaction, the rest with the line they lead to\)$", lines[5]);
        Assert.StartsWith("content ok: 5 levels, ", lines[6], StringComparison.Ordinal);
    }

    [Fact]
    public void Broken_content_lists_each_fault_and_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("qb-test").FullName;
        try
        {
            CopyTree(Shipped, dir);
            var level = Path.Combine(dir, "config", "Levels", "Level2.json");
            // Replace leaves the text as it was when it finds nothing, so if the level's
            // trueAnswer changes, this test fails at the return code below.
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"trueAnswer\": 3,", "\"trueAnswer\": 33,", StringComparison.Ordinal));
            var output = new StringWriter();

            // The option is joined to its value with "=" here and passed as two arguments
            // elsewhere, so both forms are exercised.
            var rc = CheckContentCommand.Run(CommandLine.Parse(["check-content", $"--resources={dir}"]), output);

            Assert.Equal(1, rc);
            var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("config/Levels/Level2.json: line 2: trueAnswer 33 names no line of this script", lines);
            Assert.StartsWith("content check failed: ", lines[^1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A label the review would count wrongly fails the check; one that only disagrees with its note is a warning.</summary>
    [Theory]
    [InlineData("\"trueLabel\": \"reflection\"", "\"trueLabel\": \"reassurance\"", 1,
        "config/Levels/Level1.json: line 1: the true reply is labelled with the error \"reassurance\"; a true reply names the skill it shows")]
    [InlineData("\"trueLabel\": \"reflection\"", "\"trueLabel\": \"reflective\"", 1,
        "config/Levels/Level1.json: line 1: \"trueLabel\" \"reflective\" is not a reply label; the skills are reflection, ")]
    [InlineData("\"trueLabel\": \"reflection\"", "\"trueLabel\": \"summary\"", 0,
        "config/Localization/Local_English.json: key 1_1n: warning: the note names the skill Reflection, but the true reply is labelled \"summary\" (summary)")]
    [InlineData(", \"trueLabel\": \"reflection\"", "", 0,
        "config/Levels/Level1.json: line 1: warning: the true reply has no \"trueLabel\": the skills profile cannot count it")]
    public void A_shipped_reply_labelled_wrongly_is_named(string from, string to, int rc, string line)
    {
        var dir = Directory.CreateTempSubdirectory("qb-test").FullName;
        try
        {
            CopyTree(Shipped, dir);
            var level = Path.Combine(dir, "config", "Levels", "Level1.json");
            var text = File.ReadAllText(level);
            var at = text.IndexOf(from, StringComparison.Ordinal);
            Assert.True(at > 0);
            // Cuts out the matched text and puts the new text in its place. The case that removes
            // the label also takes the comma before it, which keeps the JSON valid.
            File.WriteAllText(level, text[..at] + to + text[(at + from.Length)..]);
            var output = new StringWriter();

            Assert.Equal(rc, CheckContentCommand.Run(CommandLine.Parse(["check-content", "--resources", dir]), output));

            var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            // A prefix is enough, as one expected message stops where the list of skills begins.
            Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The file name is used only by the truncated cases. Both missing-character cases make the
    /// same edit, and each looks for the report on a different font.
    /// </summary>
    [Theory]
    [InlineData("truncated", "fonts/OpenSans-Semibold.ttf: damaged: its table ", "OpenSans-Semibold.ttf")]
    [InlineData("a character it lacks", "fonts/OpenSans-Regular.ttf: no glyph for '中' (U+4E2D), used in start_message", "")]
    [InlineData("truncated", "fonts/AtkinsonHyperlegible-Bold.ttf: damaged: its table ", "AtkinsonHyperlegible-Bold.ttf")]
    [InlineData("a character it lacks", "fonts/AtkinsonHyperlegible-Regular.ttf: no glyph for '中' (U+4E2D), used in start_message", "")]
    public void A_font_that_cannot_draw_the_texts_fails_the_check(string fault, string line, string file)
    {
        var dir = Directory.CreateTempSubdirectory("qb-test").FullName;
        try
        {
            CopyTree(Shipped, dir);
            if (fault == "truncated")
            {
                var font = Path.Combine(dir, "fonts", file);
                var bytes = File.ReadAllBytes(font);
                // Keeps the first three quarters, so 400 bytes become 300. The table directory at
                // the start of the font survives and still points to data past the cut.
                File.WriteAllBytes(font, bytes[..(bytes.Length * 3 / 4)]);
            }
            else
            {
                var table = Path.Combine(dir, "config", "Localization", "Local_English.json");
                var json = File.ReadAllText(table);
                // Points just past the value's opening quote: a key found at 100 gives 118, and
                // the character goes in front of the existing text.
                var at = json.IndexOf("\"start_message\": \"", StringComparison.Ordinal) + "\"start_message\": \"".Length;
                File.WriteAllText(table, json[..at] + "中" + json[at..]);
            }
            var output = new StringWriter();

            var rc = CheckContentCommand.Run(CommandLine.Parse(["check-content", "--resources", dir]), output);

            Assert.Equal(1, rc);
            var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
            Assert.StartsWith("content check failed: ", lines[^1], StringComparison.Ordinal);
            Assert.DoesNotContain(lines, l => l.StartsWith("content ok", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// An unknown command returns 2, which sets it apart from the 1 of a failed content check.
    /// </summary>
    [Theory]
    [InlineData(new[] { "check-content" }, 0)]
    [InlineData(new[] { "no-such-command" }, 2)]
    public void The_first_word_picks_the_command(string[] args, int rc)
    {
        Assert.Equal(rc, Program.Main(args));
    }

    /// <summary>
    /// Copies files under their relative paths, so empty folders are left out. The target must not
    /// hold any of these files yet, because File.Copy throws rather than overwrite.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders; creating one that already exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
