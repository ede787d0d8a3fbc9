using System.Globalization;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.Services.Speech;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Voice;

/// <summary>
/// Reads the game aloud while self-voicing is on: the chat's lines as they come (the patient's and
/// the counsellor's in their own voices), the two replies with their keys when they are offered,
/// every window and the options as they open, the focused button whenever the focus moves, and a
/// full-screen ad with the way to close it. V turns self-voicing on and off. It lives for the whole
/// run and finds what it reads in the scene in front, so a new window needs nothing here.
/// </summary>
public sealed class ScreenNarrator : Component, IUpdatable
{
    /// <summary>The words before the replies' keys.</summary>
    public const string FirstKey = "One: ";
    public const string SecondKey = "Two: ";

    public const string AdWords = "Advertisement.";

    /// <summary>How a window's list (the review) is read: its first line, then one per Up or Down.</summary>
    public const string ListWords = "{0} lines; Down and Up move through them.";
    public const string AdCloseNow = "The advertisement can be closed now: press Escape.";

    /// <summary>The bar's moves, said as they happen: the patient's tension.</summary>
    public const string TensionRises = "Tension rises";
    public const string TensionFalls = "Tension falls";

    /// <summary>A window's keys, said the first time a window of its name opens in a run.</summary>
    public const string KeysWords = "Keys:";
    public const string TabWords = "Tab moves between the buttons";
    public const string EnterWords = "Enter presses {0}";
    public const string EscapeCloses = "Escape closes it";
    public const string EscapeLeaves = "Escape asks whether to leave";
    public const string ReviewKeyWords = "R opens the review";
    public const string AdRewardEarned = "Reward earned. Press Escape to close the advertisement.";

    private SelfVoicing? _voicing;
    private Scene? _scene;
    private FocusRing? _ring;

    // The button whose caption was said last as where the focus rests, so a rest is said once.
    private ButtonSound? _restSaid;
    private chat? _chat;
    private UIManager? _ui;
    private KeyboardControls? _keys;
    private TopPanel? _top;
    private object? _front;
    private string? _replies;
    private string? _left;
    private string? _lastPatient;
    private string? _right;
    private FullScreenPresentation? _ad;
    private bool _adCloseSaid;
    private bool _adRewardSaid;
    private bool _wasOn;
    private Transform? _list;
    private int _entry;

    // The focus words last given and their number; the number of the last focus words heard to
    // their end (set on the speech's thread), so a rest already heard is not said again.
    private string? _restWords;
    private int _restNumber;
    private volatile int _heardFocus;
    private readonly HashSet<string> _keysSaid = new();
    private int _pressFrames;

    // Frames after a press in which a change of the focused button's words is its answer.
    private const int PressWatchFrames = 60;

    public void Update()
    {
        var voicing = Bind();
        if (voicing == null)
        {
            return;
        }
        voicing.HintOnce();
        var input = Runtime.GetService<InputState>();
        if (input != null && input.GetKeyDown(Key.V))
        {
            voicing.Switch();
        }
        // Bound while off too, so the patient's last words are at hand when it is turned on.
        BindScene();
        if (!voicing.on)
        {
            _wasOn = false;
            return;
        }
        if (!_wasOn)
        {
            // Just turned on (or on from the start): what is in front is read afresh, after the
            // patient's last words when a conversation is under way.
            _wasOn = true;
            _front = null;
            _replies = null;
            _ad = null;
            if (_lastPatient != null && _chat != null)
            {
                voicing.Say(_lastPatient, SpeechVoice.Patient, SelfVoicing.Line);
            }
        }
        if (Ad(voicing))
        {
            return;
        }
        Front(voicing);
        Entries(voicing, input);
        Replies(voicing);
        Pressed(voicing, input);
    }

    // A press that changes what the focused button says (an option switched) says its new words:
    // looked at for a moment after the press, as a button acts once its squash has played.
    private void Pressed(SelfVoicing voicing, InputState? input)
    {
        if (input != null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.PointerUp))
        {
            _pressFrames = PressWatchFrames;
        }
        if (_pressFrames == 0)
        {
            return;
        }
        _pressFrames--;
        if (_restSaid == null || !ReferenceEquals(_ring?.focused, _restSaid))
        {
            return;
        }
        var words = SpokenWords.Of(_restSaid);
        if (words != _restWords && _restSaid.IsActiveAndEnabled)
        {
            _pressFrames = 0;
            _restWords = words;
            _restNumber = voicing.Say(words, SpeechVoice.Narrator, SelfVoicing.Focus, SelfVoicing.Focus);
        }
    }

    // Up and Down in a window with a list say the next entry or the one before.
    private void Entries(SelfVoicing voicing, InputState? input)
    {
        if (_list == null || input == null || !ReferenceEquals(_front, ScreenPresses.TopWindow(Runtime)))
        {
            return;
        }
        var step = input.GetKeyDown(Key.Down) ? 1 : input.GetKeyDown(Key.Up) ? -1 : 0;
        if (step == 0 || _list.ChildCount == 0)
        {
            return;
        }
        _entry = Math.Clamp(_entry + step, 0, _list.ChildCount - 1);
        SayEntry(voicing, SelfVoicing.Focus, SelfVoicing.Window);
    }

    private void SayEntry(SelfVoicing voicing, params string[] supersedes) =>
        voicing.Say(SpokenWords.Of(_list!.GetChild(_entry).SceneObject), SpeechVoice.Narrator, SelfVoicing.Focus, supersedes);

    private SelfVoicing? Bind()
    {
        var v = SelfVoicing.Of(Runtime);
        if (!ReferenceEquals(v, _voicing))
        {
            if (_voicing != null)
            {
                _voicing.Unavailable -= ShowNotice;
            }
            if (_voicing?.speech != null)
            {
                _voicing.speech.Ended -= Heard;
            }
            _voicing = v;
            if (v != null)
            {
                v.Unavailable += ShowNotice;
                if (v.speech != null)
                {
                    v.speech.Ended += Heard;
                }
            }
        }
        return v;
    }

    private void Heard(Utterance u, SpeechOutcome outcome)
    {
        if (outcome == SpeechOutcome.Spoken && u.Kind == SelfVoicing.Focus)
        {
            _heardFocus = u.Number;
        }
    }

    // The parts of the scene in front that have something to say, found again when the scene changes.
    private void BindScene()
    {
        var ring = Runtime.GetService<FocusRing>();
        if (!ReferenceEquals(ring, _ring))
        {
            if (_ring is not null)
            {
                _ring.focusChanged -= OnFocus;
            }
            _ring = ring;
            if (ring is not null)
            {
                ring.focusChanged += OnFocus;
            }
        }
        var scene = Runtime.Scenes.Active;
        if (ReferenceEquals(scene, _scene))
        {
            return;
        }
        _scene = scene;
        if (_chat is not null)
        {
            _chat.messageAdded -= OnLine;
        }
        _lastPatient = null;
        _chat = Runtime.Find("Chat")?.GetComponent<chat>();
        if (_chat != null)
        {
            _chat.messageAdded += OnLine;
        }
        _keys = Runtime.Find("Board")?.GetComponent<KeyboardControls>();
        if (_ui is not null)
        {
            _ui.tensionChanged -= OnTension;
        }
        _ui = _keys?.uiManager;
        if (_ui is not null)
        {
            _ui.tensionChanged += OnTension;
        }
        _top = _keys?.topPanel;
    }

    private void OnLine(string text, bool patient)
    {
        if (patient)
        {
            _lastPatient = text;
        }
        // The lines of the conversation wait for one another: a new one cuts only the replies
        // still being read (the player chose one, or the patient moved on).
        _voicing?.Say(text, patient ? SpeechVoice.Patient : SpeechVoice.Counsellor, SelfVoicing.Line, SelfVoicing.Replies);
        if (!patient)
        {
            _replies = null;
        }
    }

    // Said in its turn among the lines, as the bar starts to move.
    private void OnTension(float from, float to)
    {
        var level = to >= 1f ? "full" : to <= 0f ? "none" : "half";
        _voicing?.Say($"{(to > from ? TensionRises : TensionFalls)}: {level}.", SpeechVoice.Narrator, SelfVoicing.Tension);
    }

    private void OnFocus(ButtonSound? button, bool moved)
    {
        var voicing = _voicing;
        if (voicing == null || !voicing.on)
        {
            return;
        }
        // The window's own words first, then the button the focus rests on; while a full-screen ad
        // is up it speaks for itself, and what it covers waits.
        var adUp = AdLayer.Of(Runtime)?.fullScreen is { Closed: false };
        if (!adUp)
        {
            Front(voicing);
        }
        if (button == null)
        {
            return;
        }
        if (moved && _list != null && Runtime.GetService<InputState>() is { } input && (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Up)))
        {
            // In a list, Up and Down move through its entries: those are said instead.
            return;
        }
        if (moved)
        {
            var words = SpokenWords.Of(button);
            if (ReferenceEquals(button, _restSaid) && words == _restWords && _restNumber != 0 && _heardFocus == _restNumber)
            {
                // The key showed where the focus already was, and its words were heard: not again.
                return;
            }
            _restSaid = button;
            _restWords = words;
            _restNumber = voicing.Say(words, SpeechVoice.Narrator, SelfVoicing.Focus, SelfVoicing.Focus, SelfVoicing.Window, SelfVoicing.Replies);
            return;
        }
        // Where the focus rests is said after the window's words, once it is open; an ad says how
        // it is closed in its own words.
        var top = ScreenPresses.TopWindow(Runtime);
        if (ReferenceEquals(button, _restSaid) || (top != null && !ScreenPresses.IsOpen(top)) || adUp)
        {
            return;
        }
        SayRest(voicing, button);
    }

    private void SayRest(SelfVoicing voicing, ButtonSound button)
    {
        _restSaid = button;
        _restWords = SpokenWords.Of(button);
        _restNumber = voicing.Say(_restWords, SpeechVoice.Narrator, SelfVoicing.Focus, SelfVoicing.Focus);
    }

    // The window on top, or the options, read once when it has opened.
    private void Front(SelfVoicing voicing)
    {
        object? front;
        SceneObject? words;
        var top = ScreenPresses.TopWindow(Runtime);
        if (_top != null && _top.shown && !_top.covered)
        {
            // The options, open over a window or over the conversation.
            front = _top;
            words = _top.Options;
        }
        else if (_top != null && _top.inFront)
        {
            return;
        }
        else if (top != null)
        {
            if (!ScreenPresses.IsOpen(top))
            {
                // Still fading in, or already closing: it is read once it is open.
                if (top.IsDeactivated)
                {
                    _front = top;
                }
                return;
            }
            front = top;
            words = top.SceneObject;
        }
        else
        {
            _front = null;
            return;
        }
        if (ReferenceEquals(front, _front))
        {
            return;
        }
        _front = front;
        _list = null;
        _entry = 0;
        if (words == null)
        {
            return;
        }
        // A window with a list of entries (the review) is read entry by entry, the first at once.
        var list = front is BaseWindow window ? EntryList(window) : null;
        if (list != null && list.ChildCount > 1)
        {
            _list = list;
        }
        var said = SpokenWords.Of(words, _list);
        // A notice without buttons goes by itself: it has no keys to say.
        if (front is BaseWindow shown && Keys(shown) is { } keys && _keysSaid.Add(shown.Name))
        {
            said = SpokenWords.Join([said, keys]);
        }
        if (_list != null)
        {
            said = SpokenWords.Join([said, string.Format(CultureInfo.InvariantCulture, ListWords, _list.ChildCount)]);
        }
        voicing.Say(said, SpeechVoice.Narrator, SelfVoicing.Window, SelfVoicing.Window, SelfVoicing.Focus, SelfVoicing.Replies);
        if (_list != null)
        {
            SayEntry(voicing);
        }
        else if (_ring?.focused is { } focused && SpokenWords.Under(focused.Transform, words.Transform))
        {
            SayRest(voicing, focused);
        }
    }

    /// <summary>The keys that work in a window, in one sentence; null for a window without buttons.</summary>
    public static string? Keys(BaseWindow window)
    {
        var buttons = t_buttons ??= new();
        buttons.Clear();
        window.SceneObject.GetComponentsInChildren(buttons);
        buttons.RemoveAll(b => !b.IsActiveAndEnabled);
        if (buttons.Count == 0)
        {
            return null;
        }
        var parts = new List<string>();
        if (buttons.Count > 1)
        {
            parts.Add(TabWords);
        }
        var main = window.mainButton?.SceneObject.GetComponent<ButtonSound>() ?? (buttons.Count == 1 ? buttons[0] : null);
        if (main != null && SpokenWords.Of(main).TrimEnd('.') is { Length: > 0 } caption)
        {
            parts.Add(string.Format(CultureInfo.InvariantCulture, EnterWords, caption));
        }
        if (window is not ExitWindow)
        {
            parts.Add(window.handlesBackKey ? EscapeCloses : EscapeLeaves);
        }
        if (window.SceneObject.GetComponentInChildren<ReviewOpener>() != null)
        {
            parts.Add(ReviewKeyWords);
        }
        buttons.Clear();
        return KeysWords + " " + string.Join(", ", parts) + ".";
    }

    // One buffer a thread, as the words' own: games on two threads must not share it.
    [ThreadStatic]
    private static List<ButtonSound>? t_buttons;

    // A window's list of entries: a scroll view in it other than its body, which scrolls only for want of room.
    private RectTransform? EntryList(BaseWindow window)
    {
        var body = window.SceneObject.GetComponent<FocusReveal>()?.scroll;
        _scrolls.Clear();
        window.SceneObject.GetComponentsInChildren(_scrolls);
        foreach (var s in _scrolls)
        {
            if (!ReferenceEquals(s, body))
            {
                return s.Content;
            }
        }
        return null;
    }

    private readonly List<ScrollRect> _scrolls = new();

    // The two replies, with the keys that press them, when they are offered.
    private void Replies(SelfVoicing voicing)
    {
        if (_ui == null || _keys == null || !_ui.buttonsShown || ScreenPresses.TopWindow(Runtime) != null || (_top != null && _top.optionsUp))
        {
            // Offered again once nothing covers them: they are said again.
            _replies = null;
            return;
        }
        // Compared as they stand, so a frame with nothing new builds no words.
        var left = Caption(_keys.LeftAnswer());
        var right = Caption(_keys.RightAnswer());
        if (ReferenceEquals(left, _left) && ReferenceEquals(right, _right) && _replies != null)
        {
            return;
        }
        _left = left;
        _right = right;
        _replies = FirstKey + SpokenWords.Join([left]) + " " + SecondKey + SpokenWords.Join([right]);
        voicing.Say(_replies, SpeechVoice.Narrator, SelfVoicing.Replies);
    }

    private string Caption(ButtonSound? button)
    {
        if (button == null || _ui == null)
        {
            return "";
        }
        var a = _ui.trueAnswerText;
        if (a != null && SpokenWords.Under(a.Transform, button.Transform))
        {
            return a.Value;
        }
        var b = _ui.falseAnswerText;
        return b != null && SpokenWords.Under(b.Transform, button.Transform) ? b.Value : "";
    }

    // A full-screen ad: what it is and how to close it; true while one covers the game.
    private bool Ad(SelfVoicing voicing)
    {
        var layer = AdLayer.Of(Runtime);
        var ad = layer?.fullScreen;
        if (ad == null || ad.Closed)
        {
            if (_ad != null)
            {
                // The ad has gone and its words with it. What was read before it stays read; what
                // came in front of the game while it was up is read now.
                _ad = null;
                voicing.Hush(SelfVoicing.Ad);
                if (ScreenPresses.TopWindow(Runtime) is Loader loader)
                {
                    // The loader the ad came over goes with it: it is not read again, or for the first time.
                    _front = loader;
                }
            }
            return false;
        }
        if (!ReferenceEquals(ad, _ad))
        {
            _ad = ad;
            _adCloseSaid = layer!.closeButton != null;
            _adRewardSaid = false;
            var c = ad.Creative;
            voicing.Say(SpokenWords.Join([AdWords, c.Headline, c.Body, HowToClose(ad)]), SpeechVoice.Narrator, SelfVoicing.Ad, "*");
            return true;
        }
        if (ad.Format == AdFormat.Rewarded)
        {
            if (ad.RewardEarned && !_adRewardSaid)
            {
                _adRewardSaid = true;
                voicing.Say(AdRewardEarned, SpeechVoice.Narrator, SelfVoicing.Ad);
            }
        }
        else if (!_adCloseSaid && layer!.closeButton != null)
        {
            _adCloseSaid = true;
            voicing.Say(AdCloseNow, SpeechVoice.Narrator, SelfVoicing.Ad);
        }
        return true;
    }

    /// <summary>How an ad of this kind is closed, in one sentence.</summary>
    public static string HowToClose(FullScreenPresentation ad) => ad.Format switch
    {
        AdFormat.AppOpen => "Press Escape to continue to Quietbrook.",
        AdFormat.Rewarded => string.Create(CultureInfo.InvariantCulture,
            $"The reward comes after {Math.Ceiling(ad.RewardSeconds)} seconds; Escape closes it sooner, and asks first."),
        _ => ad.CloseDelaySeconds > 0
            ? string.Create(CultureInfo.InvariantCulture, $"It can be closed with Escape after {Math.Ceiling(ad.CloseDelaySeconds)} seconds.")
            : "Press Escape to close it.",
    };

    private void ShowNotice(string line)
    {
        var popUps = Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        popUps?.ShowOnly(FactoryPanel.PopUpText, false, null, [line]);
    }
}
