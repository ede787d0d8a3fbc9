namespace Quietbrook.Platform.Services.Speech;

/// <summary>
/// A stand-in for the system's speech that says nothing and keeps what it was given, with the
/// same order and cancelling as the real one. An utterance is being said until <see cref="EndCurrent"/>
/// (or, with <c>instant</c>, ends as soon as it begins).
/// </summary>
public sealed class RecordingSpeech(bool instant = false) : ISpeech
{
    private readonly List<Utterance> _waiting = new();
    private Utterance? _current;
    private int _numbers;

    /// <summary>Every utterance given, in order.</summary>
    public List<Utterance> Given { get; } = new();

    /// <summary>The utterances cancelled, in the order they were.</summary>
    public List<Utterance> Cancelled { get; } = new();

    /// <summary>The utterances said to their end.</summary>
    public List<Utterance> Spoken { get; } = new();

    /// <summary>The one being said, or null.</summary>
    public Utterance? Current => _current;

    public string Description => "a silent stand-in";

    public event Action<Utterance, SpeechOutcome>? Ended;

    public int Speak(Utterance utterance)
    {
        utterance.Number = ++_numbers;
        Given.Add(utterance);
        Supersede(utterance);
        _waiting.Add(utterance);
        Next();
        return utterance.Number;
    }

    public void CancelAll() => Cancel(["*"]);

    public void Cancel(IReadOnlyList<string> kinds)
    {
        Supersede(new Utterance("", SpeechVoice.Narrator, "", kinds));
        Next();
    }

    /// <summary>Ends the utterance being said as said, and begins the next.</summary>
    public void EndCurrent()
    {
        if (_current == null)
        {
            return;
        }
        var u = _current;
        _current = null;
        Spoken.Add(u);
        Ended?.Invoke(u, SpeechOutcome.Spoken);
        Next();
    }

    private void Supersede(Utterance newer)
    {
        if (_current != null && newer.Cancels(_current))
        {
            var u = _current;
            _current = null;
            Cancel(u);
        }
        foreach (var w in _waiting.Where(newer.Cancels).ToList())
        {
            _waiting.Remove(w);
            Cancel(w);
        }
    }

    private void Cancel(Utterance u)
    {
        Cancelled.Add(u);
        Ended?.Invoke(u, SpeechOutcome.Cancelled);
    }

    private void Next()
    {
        while (_current == null && _waiting.Count > 0)
        {
            _current = _waiting[0];
            _waiting.RemoveAt(0);
            if (instant)
            {
                EndCurrent();
                return;
            }
        }
    }

    public void Dispose() => CancelAll();
}
