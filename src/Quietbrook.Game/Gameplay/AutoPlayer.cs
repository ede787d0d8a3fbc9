using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Gameplay;

/// <summary>
/// A player bot for demos and soak runs. It presses, through the same path as a pointer, the main
/// button of each window that opens and one of the shown answer buttons, as its orders say; at the
/// lose window it first tries to continue, then gives up. It stops at "NoMoreLevels" or once it
/// has played its number of levels. With a pause in its orders it waits like a person before each press.
/// </summary>
public class AutoPlayer : Component, IUpdatable
{
    /// <summary>Its orders and tally (scene editor).</summary>
    public AutoPlay play = null!;

    /// <summary>The display with the answer buttons (scene editor).</summary>
    public UIManager? uiManager;

    /// <summary>The chat, whose last words it writes to the log at a lose window and after a video (scene editor).</summary>
    public chat? chatPanel;

    private ButtonSound? _candidate;
    private Action? _onPress;
    private float _candidateSince;
    private float _pause;
    private ButtonSound? _pressed;
    private BaseWindow? _lastWin;
    private BaseWindow? _lastNotice;
    private BaseWindow? _continueTriedOn;
    private string? _stopAfterPress;
    private BaseWindow? _lastStart;
    private Platform.Services.Ads.FullScreenPresentation? _lastAd;
    private bool _continuedThisAttempt;
    private BaseWindow? _lastLose;
    private bool _sayTheLineAgain;

    public void Update()
    {
        if (play == null || play.finished)
        {
            return;
        }
        // The bot's pauses run on the clock, as a person's would: it plays every frame.
        Runtime.RequestFrame();
        if (_pressed != null)
        {
            // One press at a time: the next waits until this one's press animation is over.
            if (_pressed.isPressing)
            {
                return;
            }
            _pressed = null;
        }
        if (_stopAfterPress != null)
        {
            Finish(_stopAfterPress);
            return;
        }
        if (AtAd())
        {
            return;
        }
        var window = ScreenPresses.TopWindow(Runtime);
        if (window != null)
        {
            AtWindow(window);
            return;
        }
        AtAnswers();
    }

    private void AtWindow(BaseWindow window)
    {
        // Another window may cover this one for a while (the loader, a notice): what was done
        // about a window is remembered by the window, not by what was on top last.
        var name = window.Name;
        if (name is FactoryPanel.PopUpText or FactoryPanel.LOADER)
        {
            if (name == FactoryPanel.PopUpText && !ReferenceEquals(window, _lastNotice))
            {
                _lastNotice = window;
                play.notices.Add(NoticeText(window));
            }
            Want(null, null);
            return;
        }
        SayWhereItStarts(window);
        if (name == FactoryPanel.WIN_LEVEL_PANEL && !ReferenceEquals(window, _lastWin))
        {
            _lastWin = window;
            _continuedThisAttempt = false;
            play.levelsWon++;
        }
        if (!ScreenPresses.IsOpen(window))
        {
            Want(null, null);
            return;
        }
        switch (name)
        {
            case FactoryPanel.NO_LEVELS:
                Finish(AutoPlay.EndedByNoMoreLevels);
                return;
            case FactoryPanel.WIN_LEVEL_PANEL:
                if (play.levelsPlayed >= play.maxLevels)
                {
                    Finish(AutoPlay.EndedByMaxLevels);
                    return;
                }
                Want(ScreenPresses.MainButton(window), null);
                return;
            case FactoryPanel.LOOSE_LEVEL:
                if (!ReferenceEquals(window, _lastLose))
                {
                    _lastLose = window;
                    Log.Info("autoplay: the lose window opens after " + LastWords());
                }
                var buttons = ScreenPresses.Buttons(window);
                if (buttons.Count == 0)
                {
                    Want(null, null);
                    return;
                }
                if (MayContinue(window))
                {
                    Want(buttons.Find(b => b.SceneObject.Name == ContinueButtonName) ?? buttons[0], () => ContinuePressed(window));
                    return;
                }
                Want(GiveUpButton(buttons), GaveUp);
                return;
            default:
                Want(ScreenPresses.MainButton(window), null);
                return;
        }
    }

    // The lose window's give-up button; the review button may come after it.
    private static ButtonSound GiveUpButton(List<ButtonSound> buttons) =>
        buttons.Find(b => b.SceneObject.Name == GiveUpButtonName) ?? buttons[^1];

    /// <summary>The object name of the lose window's continue button.</summary>
    public const string ContinueButtonName = "ButtonContinue";

    /// <summary>The object name of the lose window's give-up button.</summary>
    public const string GiveUpButtonName = "ButtonNoThanks";
    /// <summary>
    /// A full-screen ad covers the game: wait, as a person would, for its close button (a rewarded
    /// ad's countdown first, unless told to close early) and press it. True while one is up.
    /// </summary>
    private bool AtAd()
    {
        var layer = UI.AdLayer.Of(Runtime);
        var ad = layer?.fullScreen;
        if (layer == null || ad == null)
        {
            return false;
        }
        if (!ReferenceEquals(ad, _lastAd))
        {
            _lastAd = ad;
            play.adsShown++;
        }
        if (layer.confirmCloseButton is { } confirm)
        {
            Want(confirm, null);
            return true;
        }
        var earlyClose = layer.network?.Options.RewardOrder == Platform.Services.Ads.RewardOrder.EarlyClose;
        if (ad.Format == Platform.Services.Ads.AdFormat.Rewarded && !ad.RewardEarned && !earlyClose)
        {
            Want(null, null);
            return true;
        }
        Want(layer.closeButton, null);
        return true;
    }

    /// <summary>The lose window's continue is tried once a window, and once an attempt at a level, so a bot that keeps failing still moves on.</summary>
    private bool MayContinue(BaseWindow window) => !ReferenceEquals(window, _continueTriedOn) && !_continuedThisAttempt;

    private void ContinuePressed(BaseWindow window)
    {
        _continueTriedOn = window;
        _continuedThisAttempt = true;
        _sayTheLineAgain = true;
    }

    private void GaveUp()
    {
        // The level starts over: a new attempt, which may continue once again (the window may be the same one, kept for later).
        _continuedThisAttempt = false;
        _continueTriedOn = null;
        play.levelsFailed++;
        if (play.levelsPlayed >= play.maxLevels)
        {
            // Stop once this press has done what it does, so the level is given up for real.
            _stopAfterPress = AutoPlay.EndedByMaxLevels;
        }
    }

    private void AtAnswers()
    {
        var hud = uiManager;
        if (hud == null || !hud.buttonsShown || (hud.canvasGroup != null && hud.canvasGroup.Alpha < 0.999f))
        {
            Want(null, null);
            return;
        }
        if (_candidate != null && (ReferenceEquals(_candidate, hud.buttonTrue) || ReferenceEquals(_candidate, hud.buttonFalse)))
        {
            // Keep the pick made when these buttons came up.
            Want(_candidate, _onPress);
            return;
        }
        if (_sayTheLineAgain)
        {
            _sayTheLineAgain = false;
            Log.Info("autoplay: after the video the replies come again after " + LastWords());
        }
        var pick = play.mode switch
        {
            AutoPlayMode.Right => hud.rightButton,
            AutoPlayMode.Wrong => hud.wrongButton,
            _ => Runtime.Random.Value() < 0.5f ? hud.rightButton : hud.wrongButton,
        };
        Want(pick, () => play.lines++);
    }

    private void Want(ButtonSound? button, Action? onPress)
    {
        var now = Runtime.Time.UnscaledTime;
        if (!ReferenceEquals(button, _candidate))
        {
            _candidate = button;
            _onPress = onPress;
            _candidateSince = now;
            _pause = play.longestPause <= 0f
                ? 0f
                : play.shortestPause + (play.longestPause - play.shortestPause) * Runtime.Random.Value();
        }
        if (button == null || now - _candidateSince < _pause)
        {
            return;
        }
        if (!ScreenPresses.TryPress(button))
        {
            return;
        }
        _pressed = button;
        _candidate = null;
        var after = _onPress;
        _onPress = null;
        after?.Invoke();
    }

    private void Finish(string reason)
    {
        play.endedBy = reason;
        Log.Info($"autoplay: stopped at {reason} after {play.levelsPlayed} levels ({play.levelsWon} won, {play.levelsFailed} failed), {play.lines} lines");
    }

    // A run that resumes a saved game says which patient the start window offers, once per window.
    private void SayWhereItStarts(BaseWindow window)
    {
        if (window is StartLevelPanel { patientCaption: { } caption } && !ReferenceEquals(window, _lastStart))
        {
            _lastStart = window;
            Log.Info($"autoplay: the start window reads \"{caption.Value}\"");
        }
    }

    // The chat's last two bubbles, as a reader of the log can check them against the texts.
    private string LastWords()
    {
        var said = chatPanel?.LastSaid(2) ?? [];
        return said.Count == 0
            ? "an empty chat"
            : string.Join(", then ", said.Select(s => (s.patient ? "the patient's \"" : "the counsellor's \"") + LogText.Escape(s.text) + "\""));
    }

    private static string NoticeText(BaseWindow window)
    {
        var texts = new List<Text>();
        window.SceneObject.GetComponentsInChildren(texts);
        return string.Join(" ", texts.Select(t => t.Value).Where(s => s.Length > 0));
    }
}
