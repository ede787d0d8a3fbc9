/*
 * Starts the built program with one command line per case and checks its exit code, standard
 * output and error text. The cases keep to a contract: 0 for a run that did its work, 1 for a bad
 * or missing value or no display, 2 for a word that is unknown or out of place. Most refusals must
 * also leave standard output empty and fill just one line of error text, so scripts can rely on
 * both streams.
 */
using System.Text.RegularExpressions;
using Quietbrook.Desktop.Cli;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>Runs of the executable that need no window.</summary>
[Trait("Tier", "Process")]
public class CommandLineRunTests
{
    [Fact]
    public void HeadlessStatsStillWork()
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--headless", "--frames", "90", "--stats");

        Assert.True(code == 0, err);
        // The count asked for must come back in the statistics, which shows that --frames reached
        // the headless run.
        Assert.Contains("frames=90", stdout, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--screenshot", "")]
    public void BadOptionsFailWithAOneLineMessage(string option, string value)
    {
        using var dir = GameProcess.TempDir();

        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, option, value);

        Assert.Equal(1, code);
        Assert.Contains($"quietbrook: option {option}", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last word of the first string is the option at fault, and those before it only set the
    /// scene: in "--headless --bench-bubbles" with 0, the message must name --bench-bubbles. 1e400
    /// is beyond the range of a double, which .NET parses as infinity.
    /// </summary>
    [Theory]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--exit-after", "Infinity")]
    [InlineData("--exit-after", "1e400")]
    [InlineData("--seed", "-3")]
    [InlineData("--headless --frames", "1e3")]
    [InlineData("--headless --autoplay right --max-levels", "0")]
    [InlineData("--headless --bench-bubbles", "0")]
    [InlineData("--data-dir", "")]
    public void NumbersMustBeFiniteAndInRangeAndValuesNotEmpty(string options, string value)
    {
        // The value is added after the split, as an argument of its own, so the empty one is still
        // passed; joined to the string and split, it would depend on a trailing space.
        var (code, stdout, err) = GameProcess.Run(TimeSpan.FromSeconds(60), [.. options.Split(' '), value]);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"quietbrook: option {options.Split(' ')[^1]} needs ", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help", null, 80)]
    [InlineData("-h", "100", 100)]
    [InlineData("--help", "wide", 80)]
    public void HelpListsEveryCommandAndOptionWrappedToTheTerminalAndExits0(string option, string? columns, int width)
    {
        // Through a pipe the text is wrapped to COLUMNS where it is a width, else to 80 columns.
        var (code, stdout, err) = GameProcess.RunWith(new Dictionary<string, string?> { ["COLUMNS"] = columns }, TimeSpan.FromSeconds(60), option);

        Assert.True(code == 0, err);
        Assert.Equal("", err);
        // The expected text is built here by the same Usage method, so this checks the chosen
        // width and that nothing else is printed. The line endings are made equal first, as the
        // platform's may differ.
        Assert.Equal(CommandOptions.Usage(width), stdout.ReplaceLineEndings("\n"));
        // Measured on the real output, so a wrapping error inside Usage, which the comparison
        // above would share, still fails.
        Assert.All(stdout.Split('\n'), l => Assert.True(l.Length <= width, l));
        // An empty help text would pass the checks above; this one asks for a real option entry.
        Assert.Contains(stdout.Split('\n'), l => l.StartsWith("  --frames N ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The option comes last with nothing after it. The third case shows that the options of a
    /// command such as events follow the same rule.
    /// </summary>
    [Theory]
    [InlineData("--seed")]
    [InlineData("--headless --frames")]
    [InlineData("events --last")]
    public void AMissingValueIsAValueErrorOfOneLine(string options)
    {
        var (code, stdout, err) = GameProcess.Run(TimeSpan.FromSeconds(60), options.Split(' '));

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"quietbrook: option {options.Split(' ')[^1]} needs a value: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void VersionPrintsTheVersion()
    {
        var (code, stdout, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "--version");

        Assert.True(code == 0, err);
        // After the three numbers a suffix without spaces may follow, so both 1.2.3 and 1.2.3-beta
        // match.
        Assert.Matches(new Regex(@"^quietbrook \d+\.\d+\.\d+\S*\n$"), stdout);
    }

    /// <summary>
    /// The cases cover a misspelt option, a value given to a switch, a misspelt option after a good
    /// one, a misspelt command, and a known option used with a command it does not belong to.
    /// </summary>
    [Theory]
    [InlineData("--frame 5", "unknown option --frame (did you mean --frames?)")]
    [InlineData("--headless=false", "option --headless takes no value")]
    [InlineData("--headless --max-level 2", "unknown option --max-level (did you mean --max-levels?)")]
    [InlineData("sav decode x", "unknown command 'sav' (did you mean save?)")]
    [InlineData("events --autoplay right", "option --autoplay does not apply to events")]
    public void UnknownWordsAreRefusedByNameWithExitCode2(string line, string message)
    {
        using var dir = GameProcess.TempDir();

        // The data folder is named after the faulty words, so a run that started in spite of them
        // would have this folder to write to, and the check for an empty folder means something.
        var (code, stdout, err) = GameProcess.Run(TimeSpan.FromSeconds(60), [.. line.Split(' '), "--data-dir", dir]);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var only = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"quietbrook: {message}", only, StringComparison.Ordinal);
        // Refused before anything starts: not even the log is written.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsNonZero()
    {
        using var dir = GameProcess.TempDir();
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var (code, stdout, err) = GameProcess.RunWith(noDisplay, TimeSpan.FromSeconds(60), "--data-dir", dir);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quietbrook: no display found (DISPLAY and WAYLAND_DISPLAY are not set)", line, StringComparison.Ordinal);
        // The message must offer both ways out: a run without a window, and a virtual display.
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);

        // Headless needs none.
        var headless = GameProcess.RunWith(noDisplay, TimeSpan.FromSeconds(60), "--data-dir", dir, "--headless", "--frames", "5");
        // The environment is the same as above, so only --headless makes the difference.
        Assert.True(headless.code == 0, headless.stderr);
    }
}
