/*
 * Runs ProcessSpeech against child processes and checks how utterances end, what text the program
 * receives and how long the calls take. Make wires the Ended event into a blocking queue, and
 * tests take the endings from it through Next in the order they were raised. Say builds utterances
 * whose kind and superseded kinds decide what a later one cuts short. Tests that need a line in
 * progress use a shell program that sleeps ten seconds on the word "slow", so an earlier ending
 * shows that it was stopped.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quietbrook.Platform.Services.Speech;

namespace Quietbrook.Platform.Tests.Services.Speech;

/// <summary>Speech through real processes; the stand-in programs are POSIX sh one-liners.</summary>
[Trait("Tier", "Process")]
public sealed class ProcessSpeechTests : IDisposable
{
    /// <summary>
    /// Upper limit for a single ending; a passing test goes on as soon as the ending arrives.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    // Reads the words; "slow" takes ten seconds, as a long line would.
    private static readonly SpeechCommand Slow = new("/bin/sh", ["-c", "read w; [ \"$w\" = slow ] && sleep 10; exit 0", "sh"]);

    /// <summary>
    /// Mixes quotes, two forms of command substitution, separators, a newline and a variable, so a
    /// shell that evaluated it would create PWNED or change the text.
    /// </summary>
    private const string Nasty = "He said \"stop\"; $(touch PWNED) `touch PWNED` && echo ; rm -f x\n'second' line $HOME";

    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Thread-safe, so an ending raised on another thread can be handed to the waiting test.
    /// </summary>
    private readonly BlockingCollection<(string text, SpeechOutcome outcome)> _ended = new();

    private ProcessSpeech Make(SpeechCommand command)
    {
        var s = new ProcessSpeech(command);
        s.Ended += (u, o) => _ended.Add((text: u.Text, o));
        return s;
    }

    private (string text, SpeechOutcome outcome) Next()
    {
        Assert.True(_ended.TryTake(out var e, Wait), "no utterance ended in time");
        return e;
    }

    /// <summary>
    /// With no superseded kinds an utterance cuts nothing short and waits its turn. Say("next",
    /// "line", "line") is itself a line and replaces earlier lines.
    /// </summary>
    private static Utterance Say(string text, string kind = "line", params string[] supersedes) => new(text, SpeechVoice.Narrator, kind, supersedes);

    [PosixFact]
    public void The_words_reach_the_program_as_one_argument_exactly_and_no_shell_reads_them()
    {
        var output = _dir.File("said.txt");
        // Left by nothing but a shell that read the words as a command.
        File.Delete("PWNED");
        // The word "sh" becomes $0, which makes the output path $1 and the spoken words $2. printf
        // %s adds no newline, so the file can be compared exactly.
        using var speech = Make(new SpeechCommand("/bin/sh", ["-c", "printf %s \"$2\" > \"$1\"", "sh", output, "{text}"]));

        speech.Speak(Say(Nasty));

        Assert.Equal((Nasty, SpeechOutcome.Spoken), Next());
        Assert.Equal(Nasty, File.ReadAllText(output));
        Assert.False(File.Exists("PWNED") || File.Exists(_dir.File("PWNED")));
    }

    [PosixFact]
    public void Without_a_text_argument_the_words_come_whole_on_standard_input()
    {
        var output = _dir.File("said.txt");
        // cat ends only at end of input, so a Spoken result also needs standard input to be closed
        // after the words.
        using var speech = Make(new SpeechCommand("/bin/sh", ["-c", "cat > \"$1\"", "sh", output]));

        // The accented letters check the encoding as well: ReadAllText decodes the file as UTF-8.
        speech.Speak(Say(Nasty + " é ü"));

        Assert.Equal(SpeechOutcome.Spoken, Next().outcome);
        Assert.Equal(Nasty + " é ü", File.ReadAllText(output));
    }

    [PosixFact]
    public void A_new_line_cuts_short_the_line_being_said_and_is_said_itself()
    {
        using var speech = Make(Slow);
        var clock = Stopwatch.StartNew();

        speech.Speak(Say("slow"));
        // Gives the slow program time to start, so that the next line interrupts a running process
        // and not a waiting utterance.
        Thread.Sleep(300);
        speech.Speak(Say("next", "line", "line"));

        Assert.Equal(("slow", SpeechOutcome.Cancelled), Next());
        Assert.Equal(("next", SpeechOutcome.Spoken), Next());
        // Five seconds is half of the slow program's sleep, so waiting it out would fail here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
    }

    [PosixFact]
    public void An_utterance_that_supersedes_nothing_waits_and_a_waiting_one_superseded_never_begins()
    {
        using var speech = Make(Slow);

        // Its kind is "window", which the later utterance does not name among the kinds it
        // supersedes; only the waiting "line" is replaced.
        speech.Speak(Say("slow", "window"));
        speech.Speak(Say("waits", "line"));
        speech.Speak(Say("replaces the waiting one", "line", "line"));

        Assert.Equal(("waits", SpeechOutcome.Cancelled), Next());
        Thread.Sleep(300);
        // The window's words go on: nothing superseded them.
        Assert.True(speech.Busy);
        speech.CancelAll();
        // Sorted by text because the order in which CancelAll ends the two is left open; "r" sorts
        // before "s".
        Assert.Equal(
            [("replaces the waiting one", SpeechOutcome.Cancelled), ("slow", SpeechOutcome.Cancelled)],
            new[] { Next(), Next() }.OrderBy(e => e.text, StringComparer.Ordinal));
        Assert.False(speech.Busy);
    }

    [PosixFact]
    public void A_line_cut_short_runs_the_cancel_command_once_and_a_line_said_to_its_end_runs_none()
    {
        // A speech service queues what it was handed: ending the client alone would leave it speaking.
        var log = _dir.File("calls.txt");
        // Each run logs its word before any sleep, so the log shows when a line began and not when
        // it ended.
        using var speech = Make(new SpeechCommand("/bin/sh", ["-c", "read w; echo \"say $w\" >> \"$1\"; [ \"$w\" = slow ] && sleep 10; exit 0", "sh", log])
        {
            CancelArguments = ["-c", "echo cancel >> \"$1\"", "sh", log],
        });

        speech.Speak(Say("quick"));
        Assert.Equal(("quick", SpeechOutcome.Spoken), Next());
        speech.Speak(Say("slow"));
        var wall = Stopwatch.StartNew();
        // Polls the log instead of sleeping for a fixed time: the line must have written "say
        // slow" before it is cut short, or the expected sequence could not appear.
        while (!File.Exists(log) || !File.ReadAllText(log).Contains("say slow", StringComparison.Ordinal))
        {
            Assert.True(wall.Elapsed < Wait, "the slow line never began");
            Thread.Sleep(5);
        }
        speech.Speak(Say("next", "line", "line"));

        Assert.Equal(("slow", SpeechOutcome.Cancelled), Next());
        Assert.Equal(("next", SpeechOutcome.Spoken), Next());
        // The single "cancel" stands between "say slow" and "say next", so the cancel command has
        // done its work before the next line starts, and "quick" caused none.
        Assert.Equal(["say quick", "say slow", "cancel", "say next"], File.ReadAllLines(log));
    }

    [PosixFact]
    public void Speaking_never_waits_for_the_speech()
    {
        using var speech = Make(Slow);
        var clock = Stopwatch.StartNew();

        // Said one after another these would take 200 seconds, so Speak has to return without
        // waiting for earlier utterances.
        for (var i = 0; i < 20; i++)
        {
            speech.Speak(Say("slow"));
        }

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
    }

    [Fact]
    public void A_program_that_cannot_be_started_fails_the_utterance_and_nothing_throws()
    {
        using var speech = Make(new SpeechCommand(_dir.File("no-such-speech"), ["{text}"]));

        speech.Speak(Say("one"));
        // A second utterance shows that one failed start does not stop the queue from trying the
        // next.
        speech.Speak(Say("two"));

        Assert.Equal(("one", SpeechOutcome.Failed), Next());
        Assert.Equal(("two", SpeechOutcome.Failed), Next());
    }

    [PosixFact]
    public void Closing_stops_what_is_being_said_at_once()
    {
        // Not a using declaration, because Dispose is the call being timed and the object is used
        // again after it.
        var speech = Make(Slow);
        speech.Speak(Say("slow"));
        Thread.Sleep(300);
        var clock = Stopwatch.StartNew();

        speech.Dispose();

        Assert.Equal(("slow", SpeechOutcome.Cancelled), Next());
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed}");
        // Speak may still be called after Dispose: it returns 0 and does not throw.
        Assert.Equal(0, speech.Speak(Say("after")));
    }

    public void Dispose() => _dir.Dispose();
}

/// <summary>A test whose stand-in speech programs are POSIX shell one-liners: skipped, saying why, on Windows.</summary>
public sealed class PosixFactAttribute : FactAttribute
{
    public PosixFactAttribute()
    {
        // Looks for the file as well as the system, since a machine without Windows may still lack
        // /bin/sh. xunit skips a fact whose Skip is set and reports the text.
        if (OperatingSystem.IsWindows() || !File.Exists("/bin/sh"))
        {
            Skip = "Needs /bin/sh: the stand-in speech programs are POSIX shell one-liners.";
        }
    }
}
