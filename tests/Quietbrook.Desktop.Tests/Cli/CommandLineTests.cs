/*
 * Pins how the desktop program's arguments are read and which complaint each bad line earns.
 * CommandLine.Parse sorts the words into options, positional words and a command; it throws
 * UsageException for an unknown or misplaced word and ArgumentException for a missing or empty
 * value. Numbers stay text until Number or Int reads them against a range, so a bad number
 * surfaces later than a bad word. The declared names come from CommandOptions and GameSettings,
 * and the tests walk those lists, so a newly declared setting is covered without a new row.
 */
using Quietbrook.Desktop.Cli;
using Quietbrook.Game.Core;

namespace Quietbrook.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frame 5", "unknown option --frame (did you mean --frames?)")]
    [InlineData("--exit-afterr 2", "unknown option --exit-afterr (did you mean --exit-after?)")]
    [InlineData("--exit 2", "unknown option --exit (did you mean --exit-after?)")]
    [InlineData("--colour red", "unknown option --colour; ")]
    [InlineData("-x", "unknown option -x; ")]
    [InlineData("--headless=false", "option --headless takes no value, not '--headless=false'")]
    [InlineData("--frames 1 --frames 2", "option --frames is given twice")]
    [InlineData("frobnicate", "unknown command 'frobnicate'; ")]
    [InlineData("evnets", "unknown command 'evnets' (did you mean events?)")]
    [InlineData("events --frames 3", "option --frames does not apply to events")]
    [InlineData("check-content --data-dir d", "option --data-dir does not apply to check-content")]
    [InlineData("--passphrase p", "option --passphrase belongs to a command (save), not to the game")]
    public void Words_it_does_not_know_are_refused_by_name(string line, string message)
    {
        // The expected text is only a prefix. A row ending in "; " stops where a suggestion would
        // stand, so "--colour" passes only if no "(did you mean" follows the name.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--exit-after", "Infinity")]
    [InlineData("--exit-after", "-Infinity")]
    [InlineData("--exit-after", "1e400")]
    [InlineData("--exit-after", "-0.5")]
    [InlineData("--exit-after", "1e7")]
    [InlineData("--exit-after", "½")]
    public void A_number_must_be_finite_and_in_range(string option, string value)
    {
        // Parsing has to succeed even for "NaN" or "-Infinity": the value is judged only when
        // Number reads it, and a single leading dash does not stop a word from being a value.
        var cl = CommandLine.Parse([option, value]);

        var e = Assert.Throws<ArgumentException>(() => cl.Number(option, 0, 0, 604800));
        Assert.IsNotType<UsageException>(e);
        Assert.Equal($"option {option} needs a number from 0 to 604800, not '{value}'", e.Message);
        Assert.Equal(0.25, CommandLine.Parse([option, "0.25"]).Number(option, 0, 0, 604800));
        // The upper bound is inclusive: 604800 itself is accepted, while the row 1e7 is refused.
        Assert.Equal(604800, CommandLine.Parse([option, "604800"]).Number(option, 0, 0, 604800));
    }

    [Theory]
    [InlineData("x")]
    [InlineData("-1")]
    [InlineData("2.5")]
    [InlineData("99999999999")]
    [InlineData("11")]
    public void A_whole_number_must_be_one_and_in_range(string value)
    {
        var cl = CommandLine.Parse(["--frames", value]);

        // One message covers different failures: "2.5" is not whole, "99999999999" does not fit a
        // 32-bit int, and "11" is well formed but above the limit of 10.
        var e = Assert.Throws<ArgumentException>(() => cl.Int("--frames", 0, 0, 10));
        Assert.Equal($"option --frames needs a whole number from 0 to 10, not '{value}'", e.Message);
        Assert.Equal(10, CommandLine.Parse(["--frames", "10"]).Int("--frames", 0, 0, 10));
        // With the option absent, Int returns the fallback, 7.
        Assert.Equal(7, CommandLine.Parse([]).Int("--frames", 7, 0, 10));
    }

    [Theory]
    [InlineData("--frames", "option --frames needs a value: --frames N")]
    [InlineData("--seed", "option --seed needs a value: --seed N")]
    [InlineData("--data-dir --headless", "option --data-dir needs a value: --data-dir DIR")]
    [InlineData("events --format", "option --format needs a value: --format text|jsonl|csv|parquet")]
    public void A_missing_value_is_a_value_error_not_an_unknown_word(string line, string message)
    {
        // In "--data-dir --headless" the second word is not swallowed as the folder's name, so the
        // option counts as having no value.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.IsNotType<UsageException>(e);
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void An_empty_value_is_refused_rather_than_taken_for_none()
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--data-dir", ""]));
        Assert.Equal("option --data-dir needs a value, not an empty one: --data-dir DIR", e.Message);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--data-dir="]));
    }

    [Fact]
    public void Every_declared_setting_is_an_option_of_the_game_and_of_the_save_tool()
    {
        Assert.NotEmpty(GameSettings.All);
        Assert.Contains(GameSettings.SavePassphrase, GameSettings.All);
        foreach (var s in GameSettings.All)
        {
            // The value is tried as a separate word for the game and joined by "=" for the save
            // tool, so both spellings are covered.
            Assert.Equal("v1", CommandLine.Parse([s.option, "v1"]).Value(s.option));
            Assert.Equal("v2", CommandLine.Parse(["save", "decode", "f", $"{s.option}=v2"]).Value(s.option));
            Assert.Contains($"\n  {s.option} VALUE ", CommandOptions.Usage(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Option_names_are_unique()
    {
        var names = CommandOptions.All.Select(o => o.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Values_and_words_keep_their_places()
    {
        // Three traps in one line: "-p-" is a value despite its dash, "--data-dir=d=1" is cut at
        // the first "=" only and gives "d=1", and "--" ends the options, so "--out" lands among
        // the positional words.
        var cl = CommandLine.Parse(["save", "encode", "--passphrase", "-p-", "in.json", "--data-dir=d=1", "--", "--out"]);

        Assert.Equal(["save", "encode", "in.json", "--out"], cl.Positional);
        Assert.Equal("-p-", cl.Value("--passphrase"));
        Assert.Equal("d=1", cl.Value("--data-dir"));
        Assert.Equal(CommandOptions.Save, cl.Command);
        Assert.True(CommandLine.Parse(["--headless"]).Has("--headless"));
        Assert.False(CommandLine.Parse(["--headless"]).Has("--stats"));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frame 5 --help")]
    [InlineData("save --help")]
    public void Help_answers_whatever_else_is_on_the_line(string line)
    {
        // "--frame 5" alone is refused as unknown; with --help on the same line Parse must return
        // normally instead of throwing.
        var cl = CommandLine.Parse(line.Split(' '));

        Assert.True(cl.HelpAsked);
        Assert.False(cl.VersionAsked);
    }

    [Fact]
    public void After_the_end_of_options_help_is_a_word()
    {
        Assert.False(CommandLine.Parse(["save", "decode", "--", "--help"]).HelpAsked);
    }
}
