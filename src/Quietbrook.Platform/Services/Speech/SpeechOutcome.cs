namespace Quietbrook.Platform.Services.Speech;

/// <summary>How an utterance ended.</summary>
public enum SpeechOutcome
{
    /// <summary>Said to its end.</summary>
    Spoken,

    /// <summary>Superseded by a newer one: stopped while speaking, or dropped before it began.</summary>
    Cancelled,

    /// <summary>The speech command could not be started or ended with an error.</summary>
    Failed,
}
