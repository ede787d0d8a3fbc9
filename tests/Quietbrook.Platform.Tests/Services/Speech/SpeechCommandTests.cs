/*
 * Checks how SpeechCommand splits a command line into program and arguments, and how ArgumentsFor
 * fills the placeholders from an utterance. The presence of {text} among the arguments decides
 * whether the words travel as an argument or on standard input.
 */
using Quietbrook.Platform.Services.Speech;

namespace Quietbrook.Platform.Tests.Services.Speech;

public class SpeechCommandTests
{
    /// <summary>
    /// Quotes may open in the middle of a word, so --rate="1 2" becomes the one argument --rate=1
    /// 2, and an empty pair of quotes still counts as an argument.
    /// </summary>
    [Theory]
    [InlineData("espeak-ng {text}", new[] { "espeak-ng", "{text}" })]
    [InlineData("  spd-say   -w  {text} ", new[] { "spd-say", "-w", "{text}" })]
    [InlineData("\"/opt/my voice/speak\" -v 'en+f3' --rate=\"1 2\"", new[] { "/opt/my voice/speak", "-v", "en+f3", "--rate=1 2" })]
    [InlineData("say \"\" x", new[] { "say", "", "x" })]
    public void A_command_line_splits_at_spaces_and_keeps_quoted_words_whole(string line, string[] words)
    {
        var c = SpeechCommand.Parse(line);

        Assert.Equal(words, new[] { c.Program }.Concat(c.Arguments).ToArray());
    }

    /// <summary>
    /// In the third row words do follow, but the first one is empty, so there is no program to run.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\"\" x")]
    [InlineData("espeak-ng \"unclosed")]
    public void A_command_line_with_no_program_or_an_open_quote_is_refused(string line)
    {
        Assert.Throws<ArgumentException>(() => SpeechCommand.Parse(line));
    }

    /// <summary>
    /// The second row has placeholders in the words themselves: {n} stays as it is there, while {n}
    /// in --out becomes 0.
    /// </summary>
    [Theory]
    [InlineData("He said \"stop\"; $(rm -rf ~) `id` && echo\nnext line")]
    [InlineData("-v en {n} {voice} {text}")]
    public void The_words_are_one_argument_as_they_stand_and_never_expand_a_placeholder(string text)
    {
        var c = new SpeechCommand("tts", ["--out=/tmp/{n}.wav", "-p", "{pitch}", "--voice", "{voice}", "--", "{text}"]);
        var u = new Utterance(text, SpeechVoice.Patient, "line", []);

        var args = c.ArgumentsFor(u);

        Assert.Equal(["--out=/tmp/0.wav", "-p", "70", "--voice", "patient", "--", text], args);
        Assert.False(c.TextOnStandardInput);
    }

    [Fact]
    public void Without_a_text_placeholder_the_words_go_on_standard_input()
    {
        var c = SpeechCommand.Parse("espeak-ng --stdin -p {pitch}");

        Assert.True(c.TextOnStandardInput);
        Assert.Equal(["--stdin", "-p", "35"], c.ArgumentsFor(new Utterance("hi", SpeechVoice.Counsellor, "line", [])));
    }
}
