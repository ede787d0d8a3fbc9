/*
 * Checks LogText.Escape, which turns any text into a single log line of limited length. The tests
 * cover what is escaped and what is kept, halves of surrogate pairs, and where a long value is
 * cut.
 */
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public class LogTextTests
{
    /// <summary>
    /// A backslash is doubled so that a typed backslash and n in the value cannot be mistaken for
    /// an escaped line break. Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("src=offerwall&player_id=p1", "src=offerwall&player_id=p1")]
    [InlineData("a\nOfferPayComplete forged", "a\\nOfferPayComplete forged")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 esc\u001b[31m del\u007f nel\u0085", "bell\\x07 esc\\x1b[31m del\\x7f nel\\x85")]
    [InlineData("ls\u2028ps\u2029rlo\u202egnp", "ls\\u2028ps\\u2029rlo\\u202egnp")]
    [InlineData("back\\nslash", "back\\\\nslash")]
    [InlineData("Jürgen 😀", "Jürgen 😀")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Control_characters_and_separators_are_escaped_and_the_rest_kept(string? value, string logged) =>
        Assert.Equal(logged, LogText.Escape(value));

    [Fact]
    public void A_surrogate_without_its_other_half_is_named()
    {
        // Built here: a lone surrogate would not survive the trip through the test runner's data.
        var value = "lone" + (char)0xD800 + " high" + (char)0xDC00;

        Assert.Equal("lone\\ud800 high\\udc00", LogText.Escape(value));
    }

    [Fact]
    public void A_long_value_is_cut_at_its_limit_with_a_note_of_what_was_left_out()
    {
        var value = new string('x', 10_000_000);

        var logged = LogText.Escape(value);

        // The note counts what was dropped: 10,000,000 less 9,999,500 leaves a default limit of
        // 500.
        Assert.Equal(new string('x', LogText.DefaultLimit) + "... (9999500 more characters cut)", logged);
    }

    /// <summary>
    /// The note counts characters of the raw value, unlike the limit. In "abc\ncd" the line break
    /// would make five, so it goes too, and it counts as one of the three cut. An emoji is two
    /// characters and stays whole.
    /// </summary>
    [Theory]
    // The limit counts escaped text: "\n" takes two of it, and an escape is never split.
    [InlineData("ab\ncd", 4, "ab\\n... (2 more characters cut)")]
    [InlineData("abc\ncd", 4, "abc... (3 more characters cut)")]
    [InlineData("a😀b", 2, "a... (3 more characters cut)")]
    [InlineData("a😀b", 3, "a😀... (1 more characters cut)")]
    [InlineData("abcd", 4, "abcd")]
    public void The_cut_falls_between_whole_characters(string value, int limit, string logged) =>
        Assert.Equal(logged, LogText.Escape(value, limit));
}
