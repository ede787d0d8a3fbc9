/*
 * Reads the generated usage text back as a terminal user would see it and compares it with the
 * declarations it came from. CommandOptions.Usage wraps to a given width, and the tests undo that
 * wrapping by indentation: options by a shared help column, commands by fixed indents. Joining the
 * pieces with single spaces must give back each declared syntax and help text exactly.
 */
using Quietbrook.Desktop.Cli;

namespace Quietbrook.Desktop.Tests.Cli;

/// <summary>--help reads well in a terminal: wrapped to its width, option names and their help aligned, no word lost.</summary>
public class UsageTextTests
{
    [Theory]
    [InlineData(CommandOptions.MinWidth)]
    [InlineData(80)]
    [InlineData(132)]
    public void Every_line_fits_the_width(int width)
    {
        var lines = CommandOptions.Usage(width).Split('\n');

        Assert.All(lines, l => Assert.True(l.Length <= width, $"{l.Length} columns: {l}"));
    }

    [Fact]
    public void A_narrower_terminal_than_the_help_needs_gets_the_narrowest_it_can_take()
    {
        // A width of 20 is raised to MinWidth, so both calls must give the same text.
        Assert.Equal(CommandOptions.Usage(CommandOptions.MinWidth), CommandOptions.Usage(20));
    }

    [Theory]
    [InlineData(80)]
    [InlineData(200)]
    public void Each_options_help_starts_in_one_column_and_reads_whole(int width)
    {
        var lines = CommandOptions.Usage(width).Split('\n');
        var column = -1;
        foreach (var o in CommandOptions.All)
        {
            // The trailing space keeps a syntax from matching a longer one that begins with it,
            // and requires the help to start on the same line.
            var at = Array.FindIndex(lines, l => l.StartsWith("  " + o.Syntax + " ", StringComparison.Ordinal));
            Assert.True(at >= 0, $"no line for {o.Syntax}");
            // The column is the line's length less that of the help on it: in a 20-character line
            // ending in a 4-character help text, the help starts at column 16.
            var helpColumn = lines[at].Length - lines[at][(2 + o.Syntax.Length)..].TrimStart().Length;
            if (column < 0)
            {
                column = helpColumn;
            }
            Assert.Equal(column, helpColumn);
            // The help is the lines from here to the next that does not continue it, joined again.
            var words = new List<string> { lines[at][helpColumn..] };
            // A continuation line is blank up to the help column. The next option's line has its
            // name after two spaces, which ends the loop.
            for (var i = at + 1; i < lines.Length && lines[i].StartsWith(new string(' ', column), StringComparison.Ordinal); i++)
            {
                words.Add(lines[i].Trim());
            }
            Assert.Equal(o.Help, string.Join(' ', words));
        }
    }

    [Theory]
    [InlineData(CommandOptions.MinWidth)]
    [InlineData(80)]
    [InlineData(200)]
    public void Each_commands_syntax_and_help_read_whole_in_order(int width)
    {
        // A command's syntax starts two columns in and goes on four in; its help is six columns in.
        var lines = CommandOptions.Usage(width).Split('\n').Skip(1).TakeWhile(l => l.Length > 0);
        var read = new List<(string syntax, string help)>();
        foreach (var line in lines)
        {
            var indent = line.Length - line.TrimStart().Length;
            if (indent == 2)
            {
                read.Add((line.Trim(), ""));
            }
            else if (indent == 4)
            {
                // A deeper line belongs to the last command read, so the first line must have an
                // indent of 2 or the index from the end fails.
                read[^1] = (read[^1].syntax + " " + line.Trim(), read[^1].help);
            }
            else
            {
                Assert.Equal(6, indent);
                // The help starts out empty, so the first piece gets a leading space, which
                // TrimStart removes.
                read[^1] = (read[^1].syntax, (read[^1].help + " " + line.Trim()).TrimStart());
            }
        }

        Assert.Equal(CommandOptions.Commands.Select(c => (syntax: c.Syntax, help: c.Help)), read);
    }
}
