using System.Numerics;
using Quietbrook.Game.Gameplay;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The keyboard's focus among the buttons of what is in front: the window on top, or the open
/// options. Tab and the Down and Right arrows move it on, Shift+Tab and the Up and Left arrows move
/// it back (round at the ends); Enter or Space presses the button it rests on. It starts on a
/// window's main button and is drawn as a ring once the player has moved it.
/// </summary>
public class FocusRing : Component
{
    /// <summary>The name of the ring's object under the focused button.</summary>
    public const string RingName = "FocusRing";

    /// <summary>The ring's width, and the gap between it and the button.</summary>
    public const float RingWidth = 5f;
    public const float RingGap = 5f;

    /// <summary>The top bar with the options (scene editor).</summary>
    public TopPanel? topPanel;

    /// <summary>The ring's colour, and the colour of the gap between it and the button (scene editor).</summary>
    public Color ringColor = Color.Black;
    public Color gapColor = Color.White;

    private object? _scope;
    private int _index;
    private bool _visible;
    private SceneObject? _ring;
    private ButtonSound? _ringOn;
    private readonly List<ButtonSound> _buttons = new();
    private readonly List<ButtonSound> _found = new();

    /// <summary>The button the focus rests on, or null when nothing is in front.</summary>
    public ButtonSound? focused => _buttons.Count > 0 ? _buttons[_index] : null;

    /// <summary>True once the focus was moved and the ring is drawn.</summary>
    public bool ringShown => _ring != null && !_ring.destroyed;

    /// <summary>
    /// Raised when the focus comes to rest on another button (null: nothing is in front), and on
    /// every move the player makes: the button, and true when the player moved it.
    /// </summary>
    public event Action<ButtonSound?, bool>? focusChanged;

    private ButtonSound? _told;

    // The ring of the scene in front is the one the runtime knows: whoever listens finds it there.
    protected override void Awake() => runtime.SetService(this);

    private void Tell(ButtonSound? button, bool moved)
    {
        if (moved || !ReferenceEquals(button, _told))
        {
            _told = button;
            focusChanged?.Invoke(button, moved);
        }
    }

    protected override void Update()
    {
        var input = runtime.GetService<InputState>();
        var scope = Scope();
        if (!ReferenceEquals(scope, _scope))
        {
            _scope = scope;
            _index = 0;
            if (scope is BaseWindow w)
            {
                var main = ScreenPresses.MainButton(w);
                _index = Math.Max(0, _buttons.IndexOf(main!));
            }
        }
        if (scope == null || _buttons.Count == 0 || input == null)
        {
            Ring(null);
            Tell(null, moved: false);
            return;
        }
        var step = Step(input);
        if (step != 0)
        {
            _visible = true;
            _index = (_index + step + _buttons.Count) % _buttons.Count;
        }
        var button = _buttons[_index];
        Tell(button, moved: step != 0);
        if (scope is BaseWindow window)
        {
            window.focusedButton = _visible ? button.sceneObject.GetComponent<Button>() : null;
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            // The options are not a window: their presses are made here, through the pointer's path.
            _visible = true;
            ScreenPresses.TryPress(button);
        }
        Ring(_visible ? button : null);
    }

    private static int Step(InputState input)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            return input.GetKey(Key.Shift) ? -1 : 1;
        }
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right))
        {
            return 1;
        }
        return input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left) ? -1 : 0;
    }

    // What is in front, with its buttons gathered in focus order; null when nothing is.
    private object? Scope()
    {
        _buttons.Clear();
        if (topPanel != null && topPanel.shown && ScreenPresses.TopWindow(runtime) == null)
        {
            foreach (var b in topPanel.optionButtons)
            {
                if (b != null && b.isActiveAndEnabled)
                {
                    _buttons.Add(b);
                }
            }
            return topPanel;
        }
        var window = ScreenPresses.TopWindow(runtime);
        if (window == null || !ScreenPresses.IsOpen(window))
        {
            return null;
        }
        _found.Clear();
        window.sceneObject.GetComponentsInChildren(_found);
        foreach (var b in _found)
        {
            if (b.isActiveAndEnabled)
            {
                _buttons.Add(b);
            }
        }
        return window;
    }

    private void Ring(ButtonSound? on)
    {
        if (ReferenceEquals(on, _ringOn) && (on == null || ringShown))
        {
            return;
        }
        if (_ring != null && !_ring.destroyed)
        {
            runtime.Destroy(_ring);
        }
        _ring = null;
        _ringOn = on;
        if (on == null)
        {
            return;
        }
        var size = on.sceneObject.rectTransform.sizeDelta;
        var face = on.sceneObject.GetComponent<Image>();
        var radius = face?.cornerRadius ?? 0f;
        var t = on.transform;
        var before = new List<Transform>();
        for (var i = 0; i < t.childCount; i++)
        {
            before.Add(t.GetChild(i));
        }
        // Three layers under the button's own children: the ring, a gap, and the button's face again.
        var pad = RingWidth + RingGap;
        _ring = Layer(RingName, t, size + new Vector2(2f * pad), radius + pad, ringColor);
        Layer("Gap", _ring.transform, size + new Vector2(2f * RingGap), radius + RingGap, gapColor);
        Layer("Face", _ring.transform, size, radius, face?.color ?? gapColor);
        foreach (var child in before)
        {
            child.SetAsLastSibling();
        }
    }

    private static SceneObject Layer(string name, Transform parent, Vector2 size, float radius, Color color)
    {
        var o = new SceneObject(name, parent);
        o.rectTransform.sizeDelta = size;
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return o;
    }
}
