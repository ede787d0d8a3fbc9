/*
 * Calls the program's two error handlers, Program.Unexpected and Program.Failed, directly in the
 * test process, with a StringWriter in place of the console. Both get the command line as well,
 * from which the folder of player.log is taken. The tests hold them to one console line, an exit
 * code, and a log written for faults only.
 */
namespace Quietbrook.Desktop.Tests;

public class UnexpectedErrorTests
{
    /// <summary>
    /// An exception has a stack trace only once it is thrown, and the log test looks for this
    /// method's name in it. The break in the message shows that the console joins lines.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("boom\nsecond line");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void An_unforeseen_fault_is_one_line_on_the_console_and_the_whole_story_in_player_log()
    {
        using var dir = new TestFolder();
        // The text already there must survive: the fault is appended to the log.
        File.WriteAllText(Path.Combine(dir, "player.log"), "earlier line\n");
        var stderr = new StringWriter();

        var code = Program.Unexpected(Thrown(), ["--headless", "--data-dir", dir], stderr);

        Assert.Equal(1, code);
        var log = Path.Combine(dir, "player.log");
        Assert.Equal($"quietbrook: unexpected error (InvalidOperationException: boom second line); the details are in {log}" + Environment.NewLine, stderr.ToString());
        var text = File.ReadAllText(log);
        Assert.StartsWith("earlier line\nUnexpected error: System.InvalidOperationException: boom", text, StringComparison.Ordinal);
        Assert.Contains("   at Quietbrook.Desktop.Tests.UnexpectedErrorTests.Thrown()", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_log_to_write_it_is_still_one_line()
    {
        using var dir = new TestFolder();
        // A folder cannot be made beneath a plain file, so the log cannot be written there,
        // whatever rights the user has.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var stderr = new StringWriter();

        var code = Program.Unexpected(Thrown(), [$"--data-dir={Path.Combine(blocker, "data")}"], stderr);

        Assert.Equal(1, code);
        Assert.Equal("quietbrook: unexpected error (InvalidOperationException: boom second line)" + Environment.NewLine, stderr.ToString());
    }

    /// <summary>
    /// ArgumentOutOfRangeException derives from ArgumentException, yet counts as a fault while its
    /// base is a plain refusal, so a handler must tell the two apart. Its message comes from the
    /// runtime, so only the start is given.
    /// </summary>
    public static TheoryData<Exception, int, string> Failures() => new()
    {
        { new Quietbrook.Desktop.Cli.UsageException("unknown option --x"), 2, "quietbrook: unknown option --x" },
        { new ArgumentException("option --frames needs a whole number"), 1, "quietbrook: option --frames needs a whole number" },
        { new ArgumentOutOfRangeException("index"), 1, "quietbrook: unexpected error (ArgumentOutOfRangeException: " },
        { new NullReferenceException("gone"), 1, "quietbrook: unexpected error (NullReferenceException: gone)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Refusals_are_told_plainly_and_faults_as_unexpected(Exception e, int code, string line)
    {
        using var dir = new TestFolder();
        var stderr = new StringWriter();

        Assert.Equal(code, Program.Failed(e, ["--data-dir", dir], stderr));

        Assert.StartsWith(line, stderr.ToString(), StringComparison.Ordinal);
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        // The word "unexpected" in the expected line doubles as the flag: the log must exist for
        // those rows and be absent for the others.
        Assert.Equal(line.Contains("unexpected", StringComparison.Ordinal), File.Exists(Path.Combine(dir, "player.log")));
    }
}
