using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The keyboard's focus among the buttons of what is in front, in every scene: a full-screen ad
/// (or its close-early question), the window on top, or the open options. Tab and the Down and
/// Right arrows move it on, Shift+Tab and the Up and Left arrows move it back (round at the ends);
/// Enter or Space presses the button it rests on. In the conversation it visits the two replies as
/// they are drawn: only Tab moves it there (the arrows and 1 and 2 press a reply themselves), and
/// Enter sends the focused reply once the ring shows. It starts on the safe or main button; the first
/// key shows the ring there, the next ones move it; once the player has used a key, what comes in
/// front shows the ring at once. When what was opened from a window or the
/// options closes, the focus goes back to where it was. One ring lives for the whole run, on the
/// persistent root; <see cref="focusChanged"/> is the one place that says where the focus went.
/// </summary>
public class FocusRing : Component, IUpdatable
{
    /// <summary>The name of the ring's object under the focused button.</summary>
    public const string RingName = "FocusRing";

    /// <summary>The name of the object the ring's component lives on.</summary>
    public const string ObjectName = "Focus";

    /// <summary>The name of the game scene's top bar, where the options are.</summary>
    public const string TopPanelName = "TopPanel";

    /// <summary>The ring's width, and the gap between it and the button.</summary>
    public const float RingWidth = 5f;
    public const float RingGap = 5f;

    /// <summary>How many scopes the focus remembers to go back to.</summary>
    private const int Remembered = 8;

    /// <summary>The top bar with the options; found by name in the game scene when not set.</summary>
    public TopPanel? topPanel;

    /// <summary>The game scene's keys, whose two replies the focus visits in the conversation; found by name when not set.</summary>
    public IConversationKeys? conversation;

    /// <summary>The name of the game scene's object that holds its keys.</summary>
    public const string BoardName = "Board";

    /// <summary>The ring's colour, and the colour of the gap between it and the button (scene editor).</summary>
    public Color ringColor = Color.Black;
    public Color gapColor = Color.White;

    /// <summary>
    /// Raised when the focus comes to rest on another button (null: nothing is in front; a return to
    /// what opened a window too), and on every move the player makes: the button, and true when the
    /// player moved it.
    /// </summary>
    public event Action<ButtonSound?, bool>? focusChanged;

    private object? _scope;
    private int _index;
    private bool _visible;
    private int _scopeFrame = -1;
    // Once the player has used a key, whatever comes in front shows the ring at once; a pointer's press forgets it.
    private bool _keyed;
    private SceneObject? _ring;
    private ButtonSound? _ringOn;
    private Vector2 _ringSize;
    private ButtonSound? _start;
    private readonly List<ButtonSound> _buttons = new();
    private readonly List<ButtonSound> _found = new();
    private readonly List<(object scope, int index, bool visible)> _behind = new();

    /// <summary>The focus ring of a runtime, or null.</summary>
    public static FocusRing? Of(Runtime runtime) => runtime.GetService<FocusRing>();

    /// <summary>The button the focus rests on, or null when nothing is in front.</summary>
    public ButtonSound? focused => _buttons.Count > 0 ? _buttons[Math.Min(_index, _buttons.Count - 1)] : null;

    /// <summary>True once the focus was moved and the ring is drawn.</summary>
    public bool ringShown => _ring != null && !_ring.Destroyed;

    private ButtonSound? _told;

    protected override void Awake() => Runtime.SetService(this);

    // Says where the focus is: whenever it comes to rest on another button, and on every move the player makes.
    private void Tell(ButtonSound? button, bool moved)
    {
        if (moved || !ReferenceEquals(button, _told))
        {
            _told = button;
            focusChanged?.Invoke(button, moved);
        }
    }

    public void Update()
    {
        var input = Runtime.GetService<InputState>();
        var scope = Scope();
        if (!ReferenceEquals(scope, _scope))
        {
            Enter(scope);
        }
        if (input != null)
        {
            // After the scope: the key that brought it in front counts for the next one.
            NoteKeys(input);
        }
        if (scope == null || _buttons.Count == 0 || input == null)
        {
            Ring(null);
            Tell(null, moved: false);
            return;
        }
        if (!_visible)
        {
            // Until the player moves it, the focus follows the safe button (a close button that appears).
            _index = Math.Max(0, _start != null ? _buttons.IndexOf(_start) : 0);
        }
        _index = Math.Min(_index, _buttons.Count - 1);
        // The key that brought this scope in front was meant for what was there before.
        var keys = _scopeFrame != Runtime.Time.FrameCount;
        var inConversation = ReferenceEquals(scope, conversation);
        // In the conversation the arrows press the replies themselves: only Tab moves the ring there.
        var step = !keys ? 0 : inConversation ? TabStep(input) : Step(input);
        if (step != 0)
        {
            if (_visible)
            {
                _index = (_index + step + _buttons.Count) % _buttons.Count;
            }
            _visible = true;
        }
        var button = _buttons[_index];
        if (!inConversation || step != 0)
        {
            // The replies are read with their keys when they come: only a move between them is told.
            Tell(button, moved: step != 0);
        }
        if (inConversation)
        {
            if (keys && input.GetKeyDown(Key.Enter) && !conversation!.isTyping)
            {
                // Enter shows the ring before it sends anything: a reply is never sent unseen.
                if (_visible)
                {
                    ScreenPresses.TryPress(button);
                }
                _visible = true;
            }
        }
        else if (scope is BaseWindow window)
        {
            // A window presses its own buttons on Enter, once it is open (Space too, once focused).
            window.focusedButton = _visible ? button.SceneObject.GetComponent<Button>() : null;
        }
        else if (keys && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
            && (_visible || _start != null || scope is TopPanel))
        {
            // An ad whose close button has not come yet offers only its call to action: a key
            // leaves the game for the advertiser only once the ring has been moved onto it.
            // The options and the ads are not windows: their presses are made here, through the pointer's path.
            _visible = true;
            ScreenPresses.TryPress(button);
        }
        Ring(_visible ? button : null);
    }

    // A new scope in front: one that was left for something opened over it gets its focus back.
    private void Enter(object? scope)
    {
        var back = -1;
        for (var i = _behind.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_behind[i].scope, scope))
            {
                back = i;
                break;
            }
        }
        if (back >= 0)
        {
            (_, _index, _visible) = _behind[back];
            _behind.RemoveRange(back, _behind.Count - back);
        }
        else if (scope != null)
        {
            if (_scope != null && Alive(_scope))
            {
                _behind.RemoveAll(e => !Alive(e.scope));
                if (_behind.Count == Remembered)
                {
                    _behind.RemoveAt(0);
                }
                _behind.Add((_scope, _index, _visible));
            }
            // A player on the keys sees where the focus is at once, on the safe or main button;
            // an ad's call to action is never focused for them unasked.
            _visible = _keyed && (scope is BaseWindow or TopPanel || ReferenceEquals(scope, conversation));
            _index = Math.Max(0, _start != null ? _buttons.IndexOf(_start) : 0);
        }
        // Between two things in front (one closing, the next not yet open) nothing holds the focus.
        _scope = scope;
        _scopeFrame = Runtime.Time.FrameCount;
    }

    private static bool Alive(object scope) => scope switch
    {
        BaseWindow w => !w.SceneObject.Destroyed && !w.IsDeactivated,
        TopPanel p => !p.SceneObject.Destroyed && p.shown,
        _ => true,
    };

    private static int TabStep(InputState input) =>
        input.GetKeyDown(Key.Tab) ? input.GetKey(Key.Shift) ? -1 : 1 : 0;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private void NoteKeys(InputState input)
    {
        if (input.PointerDown)
        {
            _keyed = false;
            return;
        }
        for (var k = 0; k < KeyCount; k++)
        {
            if ((Key)k != Key.Shift && input.GetKeyDown((Key)k))
            {
                _keyed = true;
                return;
            }
        }
    }

    private static int Step(InputState input)
    {
        var tab = TabStep(input);
        if (tab != 0)
        {
            return tab;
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
        _start = null;
        var ads = AdLayer.Of(Runtime);
        if (ads != null && ads.blocksInput)
        {
            return ads.FocusScope(_buttons, out _start);
        }
        var window = ScreenPresses.TopWindow(Runtime);
        var options = Options();
        if (options != null && options.optionsUp && !options.covered && !options.shown)
        {
            // Sliding in or out over a window: neither holds the focus until they rest.
            return null;
        }
        if (options != null && options.shown && !options.covered)
        {
            foreach (var b in options.optionButtons)
            {
                if (b != null && b.IsActiveAndEnabled)
                {
                    _buttons.Add(b);
                }
            }
            return options;
        }
        if (window == null && (options == null || !options.optionsUp) && Conversation() is { } keys
            && keys.buttonsShown && keys.LeftAnswer() is { } left && keys.RightAnswer() is { } right)
        {
            _buttons.Add(left);
            _buttons.Add(right);
            return keys;
        }
        // A window takes the keys from the moment it starts opening: what is pressed while it fades
        // in is kept for it, not lost.
        if (window == null || !window.IsVisible || window.IsDeactivated)
        {
            return null;
        }
        _found.Clear();
        window.SceneObject.GetComponentsInChildren(_found);
        foreach (var b in _found)
        {
            if (b.IsActiveAndEnabled)
            {
                _buttons.Add(b);
            }
        }
        _start = ScreenPresses.MainButton(window);
        return window;
    }

    private IConversationKeys? Conversation()
    {
        if (conversation == null || conversation.SceneObject.Destroyed)
        {
            conversation = Runtime.Find(BoardName)?.GetComponent<IConversationKeys>();
        }
        return conversation;
    }

    private TopPanel? Options()
    {
        if (topPanel == null || topPanel.SceneObject.Destroyed)
        {
            topPanel = Runtime.Find(TopPanelName)?.GetComponent<TopPanel>();
        }
        return topPanel;
    }

    private void Ring(ButtonSound? on)
    {
        // A button that grew (the text size changed under it) gets a ring of its new size.
        if (ReferenceEquals(on, _ringOn) && (on == null || (ringShown && on.SceneObject.RectTransform.SizeDelta == _ringSize)))
        {
            return;
        }
        if (_ring != null && !_ring.Destroyed)
        {
            Runtime.Destroy(_ring);
        }
        _ring = null;
        _ringOn = on;
        if (on == null)
        {
            return;
        }
        var size = on.SceneObject.RectTransform.SizeDelta;
        _ringSize = size;
        var face = on.SceneObject.GetComponent<Image>();
        var radius = face?.CornerRadius ?? 0f;
        var t = on.Transform;
        var before = new List<Transform>();
        for (var i = 0; i < t.ChildCount; i++)
        {
            before.Add(t.GetChild(i));
        }
        // Three layers under the button's own children: the ring, a gap, and the button's face again.
        var pad = RingWidth + RingGap;
        _ring = Layer(RingName, t, size + new Vector2(2f * pad), radius + pad, ringColor);
        Layer("Gap", _ring.Transform, size + new Vector2(2f * RingGap), radius + RingGap, gapColor);
        Layer("Face", _ring.Transform, size, radius, face?.Color ?? gapColor);
        foreach (var child in before)
        {
            child.SetAsLastSibling();
        }
    }

    private static SceneObject Layer(string name, Transform parent, Vector2 size, float radius, Color color)
    {
        var o = new SceneObject(name, parent);
        o.RectTransform.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return o;
    }
}
