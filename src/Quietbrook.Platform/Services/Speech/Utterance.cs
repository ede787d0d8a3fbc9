namespace Quietbrook.Platform.Services.Speech;

/// <summary>
/// One thing to say. <paramref name="Kind"/> names what it is about (a chat line, a window, the
/// focused button); <paramref name="Supersedes"/> lists the kinds it cancels, still speaking or
/// still waiting ("*" for every kind). One that supersedes nothing waits its turn.
/// </summary>
public sealed record Utterance(string Text, SpeechVoice Voice, string Kind, IReadOnlyList<string> Supersedes)
{
    /// <summary>Its number in the run, given when it is handed to the speech.</summary>
    public int Number { get; internal set; }

    /// <summary>True when this utterance cancels one of <paramref name="older"/>'s kind.</summary>
    public bool Cancels(Utterance older)
    {
        foreach (var k in Supersedes)
        {
            if (k == "*" || k == older.Kind)
            {
                return true;
            }
        }
        return false;
    }
}
