using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

/// <summary>One call of the log is one line, whatever text reaches it unescaped (a folder's name, an exception's message).</summary>
public sealed class LogLineTests
{
    [Theory]
    [InlineData("Settings file /tmp/a\nb/settings.json is not used", "Settings file /tmp/a\\nb/settings.json is not used")]
    [InlineData("cr\r\nlf", "cr\\r\\nlf")]
    [InlineData("sep\u2028arator\u2029", "sep\\u2028arator\\u2029")]
    [InlineData("\u001b[2J\u001b]0;title\u0007 next", "\\x1b[2J\\x1b]0;title\\x07 next")]
    [InlineData("nel\u0085 and c1\u009b", "nel\\x85 and c1\\x9b")]
    [InlineData("\u202eevil\u2066", "\\u202eevil\\u2066")]
    [InlineData("a pair \U0001F642 stands", "a pair \U0001F642 stands")]
    [InlineData("C:\\games\\qb\tand a tab", "C:\\games\\qb\tand a tab")]
    [InlineData("already escaped: \\n \\x1b", "already escaped: \\n \\x1b")]
    [InlineData("", "")]
    public void What_would_break_the_line_or_drive_the_terminal_is_written_as_its_escape(string line, string logged)
    {
        using var log = Log.Capture();

        Log.Warning(line);

        Assert.Equal([logged], log.Lines);
    }

    [Fact]
    public void A_surrogate_without_its_other_half_is_named()
    {
        // Built here: theory data cannot carry half a pair.
        using var log = Log.Capture();

        Log.Info("half " + (char)0xD800 + " and " + (char)0xDC00 + " alone");

        Assert.Equal(["half \\ud800 and \\udc00 alone"], log.Lines);
    }
}
