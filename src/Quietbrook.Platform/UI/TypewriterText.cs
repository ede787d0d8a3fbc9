using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// Types a text out letter by letter on the <see cref="UI.Text"/> of its object. The whole text is
/// laid out at once (so a bubble has its final size from the start); letters appear one per delay,
/// the first after one delay. Runs in scaled time, so it stops while the game is paused.
/// </summary>
public sealed class TypewriterText : Component, IUpdatable
{
    private Text? _target;
    private float _delay;
    private float _elapsed;
    private int _shown;
    private int _length;

    /// <summary>Seconds between two letters when a caller passes -1.</summary>
    public float DefaultDelay { get; set; } = 0.03f;

    /// <summary>True while letters are still to come.</summary>
    public bool IsTyping { get; private set; }

    /// <summary>Raised once when the last letter has appeared (not when shown at once).</summary>
    public event Action? OnTextShowed;

    /// <summary>The text it types on.</summary>
    public Text Text => _target ??= SceneObject.GetComponent<Text>()
        ?? throw new InvalidOperationException($"'{Name}' has a typing effect but no Text.");

    /// <summary>
    /// Starts typing a text. A delay of -1 (or any negative one) means <see cref="DefaultDelay"/>;
    /// a delay of 0 shows it all at once.
    /// </summary>
    public void ShowText(string value, float delay = -1f)
    {
        var t = Text;
        t.Value = value;
        _length = t.Value.Length;
        _delay = delay < 0f ? DefaultDelay : delay;
        _elapsed = 0f;
        _shown = 0;
        if (_delay <= 0f || _length == 0)
        {
            ShowAll();
            return;
        }
        t.MaxVisibleCharacters = 0;
        IsTyping = true;
        // Started after this frame's updates, it would otherwise not be seen moving until the next input.
        SceneObject.Scene?.Runtime.RequestFrame();
    }

    /// <summary>Shows the rest of the text now.</summary>
    public void ShowAll()
    {
        IsTyping = false;
        Text.MaxVisibleCharacters = -1;
    }

    public void Update()
    {
        if (!IsTyping)
        {
            return;
        }
        Runtime.RequestFrame();
        _elapsed += Runtime.Time.DeltaTime;
        var due = Math.Min(_length, (int)(_elapsed / _delay + 1e-4f));
        if (due <= _shown)
        {
            return;
        }
        _shown = due;
        // Never stop between the two halves of a surrogate pair.
        var s = Text.Value;
        if (_shown < _length && char.IsLowSurrogate(s[_shown]))
        {
            _shown++;
        }
        if (_shown >= _length)
        {
            ShowAll();
            OnTextShowed?.Invoke();
            return;
        }
        Text.MaxVisibleCharacters = _shown;
    }
}
