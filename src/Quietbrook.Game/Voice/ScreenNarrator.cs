using System.Globalization;
using Quietbrook.Game.Ads;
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

    public void Update()
    {
        var voicing = Bind();
        if (voicing == null)
        {
            return;
        }
        var input = runtime.GetService<InputState>();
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
    }

    // Up and Down in a window with a list say the next entry or the one before.
    private void Entries(SelfVoicing voicing, InputState? input)
    {
        if (_list == null || input == null || !ReferenceEquals(_front, ScreenPresses.TopWindow(runtime)))
        {
            return;
        }
        var step = input.GetKeyDown(Key.Down) ? 1 : input.GetKeyDown(Key.Up) ? -1 : 0;
        if (step == 0 || _list.childCount == 0)
        {
            return;
        }
        _entry = Math.Clamp(_entry + step, 0, _list.childCount - 1);
        SayEntry(voicing, SelfVoicing.Focus, SelfVoicing.Window);
    }

    private void SayEntry(SelfVoicing voicing, params string[] supersedes) =>
        voicing.Say(SpokenWords.Of(_list!.GetChild(_entry).SceneObject), SpeechVoice.Narrator, SelfVoicing.Focus, supersedes);

    private SelfVoicing? Bind()
    {
        var v = SelfVoicing.Of(runtime);
        if (!ReferenceEquals(v, _voicing))
        {
            if (_voicing != null)
            {
                _voicing.Unavailable -= ShowNotice;
            }
            _voicing = v;
            if (v != null)
            {
                v.Unavailable += ShowNotice;
            }
        }
        return v;
    }

    // The parts of the scene in front that have something to say, found again when the scene changes.
    private void BindScene()
    {
        var ring = runtime.GetService<FocusRing>();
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
        var scene = runtime.scenes.active;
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
        _chat = runtime.Find("Chat")?.GetComponent<chat>();
        if (_chat != null)
        {
            _chat.messageAdded += OnLine;
        }
        _keys = runtime.Find("Board")?.GetComponent<KeyboardControls>();
        _ui = _keys?.uiManager;
        _top = _keys?.topPanel;
    }

    private void OnLine(string text, bool patient)
    {
        if (patient)
        {
            _lastPatient = text;
        }
        // A new line supersedes the line still being said and the replies still being read.
        _voicing?.Say(text, patient ? SpeechVoice.Patient : SpeechVoice.Counsellor, SelfVoicing.Line, SelfVoicing.Line, SelfVoicing.Replies);
        if (!patient)
        {
            _replies = null;
        }
    }

    private void OnFocus(ButtonSound? button, bool moved)
    {
        var voicing = _voicing;
        if (voicing == null || !voicing.on)
        {
            return;
        }
        // The window's own words first, then the button the focus rests on.
        Front(voicing);
        if (button == null)
        {
            return;
        }
        if (moved && _list != null && runtime.GetService<InputState>() is { } input && (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Up)))
        {
            // In a list, Up and Down move through its entries: those are said instead.
            return;
        }
        if (moved)
        {
            _restSaid = button;
            voicing.Say(SpokenWords.Of(button), SpeechVoice.Narrator, SelfVoicing.Focus, SelfVoicing.Focus, SelfVoicing.Window, SelfVoicing.Replies);
            return;
        }
        // Where the focus rests is said after the window's words, once it is open; an ad says how
        // it is closed in its own words.
        var top = ScreenPresses.TopWindow(runtime);
        if (ReferenceEquals(button, _restSaid) || (top != null && !ScreenPresses.IsOpen(top)) || AdLayer.Of(runtime)?.fullScreen is { closed: false })
        {
            return;
        }
        SayRest(voicing, button);
    }

    private void SayRest(SelfVoicing voicing, ButtonSound button)
    {
        _restSaid = button;
        voicing.Say(SpokenWords.Of(button), SpeechVoice.Narrator, SelfVoicing.Focus, SelfVoicing.Focus);
    }

    // The window on top, or the options, read once when it has opened.
    private void Front(SelfVoicing voicing)
    {
        object? front;
        SceneObject? words;
        var top = ScreenPresses.TopWindow(runtime);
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
            words = top.sceneObject;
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
        if (list != null && list.childCount > 1)
        {
            _list = list;
        }
        var said = SpokenWords.Of(words, _list);
        if (_list != null)
        {
            said = SpokenWords.Join([said, string.Format(CultureInfo.InvariantCulture, ListWords, _list.childCount)]);
        }
        voicing.Say(said, SpeechVoice.Narrator, SelfVoicing.Window, SelfVoicing.Window, SelfVoicing.Focus, SelfVoicing.Replies);
        if (_list != null)
        {
            SayEntry(voicing);
        }
        else if (_ring?.focused is { } focused && SpokenWords.Under(focused.transform, words.transform))
        {
            SayRest(voicing, focused);
        }
    }

    // A window's list of entries: a scroll view in it other than its body, which scrolls only for want of room.
    private RectTransform? EntryList(BaseWindow window)
    {
        var body = window.sceneObject.GetComponent<WindowFit>()?.body;
        _scrolls.Clear();
        window.sceneObject.GetComponentsInChildren(_scrolls);
        foreach (var s in _scrolls)
        {
            if (!ReferenceEquals(s, body))
            {
                return s.content;
            }
        }
        return null;
    }

    private readonly List<ScrollRect> _scrolls = new();

    // The two replies, with the keys that press them, when they are offered.
    private void Replies(SelfVoicing voicing)
    {
        if (_ui == null || _keys == null || !_ui.buttonsShown || ScreenPresses.TopWindow(runtime) != null || (_top != null && _top.optionsUp))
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
        if (a != null && SpokenWords.Under(a.transform, button.transform))
        {
            return a.text;
        }
        var b = _ui.falseAnswerText;
        return b != null && SpokenWords.Under(b.transform, button.transform) ? b.text : "";
    }

    // A full-screen ad: what it is and how to close it; true while one covers the game.
    private bool Ad(SelfVoicing voicing)
    {
        var layer = AdLayer.Of(runtime);
        var ad = layer?.fullScreen;
        if (ad == null || ad.closed)
        {
            if (_ad != null)
            {
                // The ad has gone: what is in front of the game is read again.
                _ad = null;
                _front = null;
                _replies = null;
            }
            return false;
        }
        if (!ReferenceEquals(ad, _ad))
        {
            _ad = ad;
            _adCloseSaid = layer!.closeButton != null;
            _adRewardSaid = false;
            var c = ad.creative;
            voicing.Say(SpokenWords.Join([AdWords, c.headline, c.body, HowToClose(ad)]), SpeechVoice.Narrator, SelfVoicing.Ad, "*");
            return true;
        }
        if (ad.format == AdFormat.Rewarded)
        {
            if (ad.rewardEarned && !_adRewardSaid)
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
    public static string HowToClose(FullScreenPresentation ad) => ad.format switch
    {
        AdFormat.AppOpen => "Press Escape to continue to Quietbrook.",
        AdFormat.Rewarded => string.Create(CultureInfo.InvariantCulture,
            $"The reward comes after {Math.Ceiling(ad.rewardSeconds)} seconds; Escape closes it sooner, and asks first."),
        _ => ad.closeDelaySeconds > 0
            ? string.Create(CultureInfo.InvariantCulture, $"It can be closed with Escape after {Math.Ceiling(ad.closeDelaySeconds)} seconds.")
            : "Press Escape to close it.",
    };

    private void ShowNotice(string line)
    {
        var popUps = runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        popUps?.ShowOnly(FactoryPanel.PopUpText, false, null, [line]);
    }
}
