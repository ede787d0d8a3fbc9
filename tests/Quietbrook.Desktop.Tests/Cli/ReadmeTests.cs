/*
 * Compares two documentation pages with the program's own lists and output, so a change to either
 * side alone fails. Table cuts a Markdown table of the command-line page into cells, and three
 * tests match its rows with CommandOptions and GameSettings. The last test runs the content check
 * in-process and matches what it prints with the figures in the content page.
 */
using Quietbrook.Desktop.Cli;
using Quietbrook.Game.Core;

namespace Quietbrook.Desktop.Tests.Cli;

/// <summary>The command-line page's tables of commands, options and settings say what the program knows, no more and no less.</summary>
public class ReadmeTests
{
    private static readonly string[] Readme = File.ReadAllLines(Path.Combine(TestFolder.RepositoryRoot(), "docs", "command-line.md"));

    private static readonly string[] ContentPage = File.ReadAllLines(Path.Combine(TestFolder.RepositoryRoot(), "docs", "content.md"));

    /// <summary>The rows of the table whose header row is exactly this, split into cells, code marks and escapes removed.</summary>
    private static List<string[]> Table(string header)
    {
        // The header must match a whole line exactly; rewording it in the page means changing it
        // in the test too.
        var start = Array.IndexOf(Readme, header);
        Assert.True(start >= 0, $"docs/command-line.md has no table headed {header}");
        // Skipping two lines passes the header and the dashes under it. An escaped "\|" is hidden
        // behind a control character while the row is split, so "text\|csv" stays one cell and
        // comes back as "text|csv".
        return Readme.Skip(start + 2)
            .TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Replace("\\|", "\u0001", StringComparison.Ordinal).Trim('|').Split('|')
                .Select(c => c.Trim().Trim('`').Replace("\u0001", "|", StringComparison.Ordinal)).ToArray())
            .ToList();
    }

    [Fact]
    public void The_options_table_is_the_usage_text()
    {
        var rows = Table("| option | what it does |").Select(r => (r[0], r[1])).ToList();

        // Lists are compared in sequence, so the rows must also stand in the order of the
        // declarations.
        Assert.Equal(CommandOptions.Fixed.Select(o => (o.Syntax, o.Help)).ToList(), rows);
    }

    [Fact]
    public void The_commands_table_is_the_usage_text()
    {
        var rows = Table("| command | what it does |").Select(r => (r[0], r[1])).ToList();

        Assert.Equal(CommandOptions.Commands.Select(c => (c.Syntax, c.Help)).ToList(), rows);
    }

    [Fact]
    public void Every_setting_has_its_row_and_every_row_is_a_setting()
    {
        // The first cell, r[0], is left out of the comparison, so its wording is free.
        var rows = Table("| setting | option | environment | `settings.json` key |").Select(r => (r[1], r[2], r[3])).ToList();

        Assert.Equal(GameSettings.All.Select(s => (s.option, s.environmentVariable, s.key)).ToList(), rows);
    }

    [Fact]
    public void The_shipped_contents_figures_are_what_check_content_prints()
    {
        var start = Array.FindIndex(ContentPage, l => l.EndsWith("The shipped content reads:", StringComparison.Ordinal));
        Assert.True(start >= 0, "docs/content.md has no figures of the shipped content");
        // The figures start two lines below the sentence and run while lines are indented by four
        // spaces.
        var promised = ContentPage.Skip(start + 2).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();

        // Without --resources the command checks the resources beside the program: the shipped ones.
        using var output = new StringWriter();
        var code = CheckContentCommand.Run(CommandLine.Parse(["check-content"]), output);

        var stdout = output.ToString();
        Assert.True(code == 0, stdout);
        // The "content ok" line is left out because the page is compared on the figures alone.
        var figures = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("content ok", StringComparison.Ordinal)).ToList();
        Assert.Equal(figures, promised);
    }
}
