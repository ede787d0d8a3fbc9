namespace Quietbrook.Platform.Services.Speech;

/// <summary>
/// The system's speech, one utterance at a time, in the order given. <see cref="Speak"/> only
/// queues: it never waits for the speech, so the frame never waits either.
/// </summary>
public interface ISpeech : IDisposable
{
    /// <summary>What speaks, in a few words, for the log ("espeak-ng", "a stand-in").</summary>
    string Description { get; }

    /// <summary>Queues an utterance, first cancelling those it supersedes; returns its number.</summary>
    int Speak(Utterance utterance);

    /// <summary>Stops what is being said and drops what waits.</summary>
    void CancelAll();

    /// <summary>Stops what is being said and drops what waits, of the kinds named only (speech that belonged to a screen that has gone).</summary>
    void Cancel(IReadOnlyList<string> kinds);

    /// <summary>Raised when an utterance has ended, on any thread.</summary>
    event Action<Utterance, SpeechOutcome>? Ended;
}
