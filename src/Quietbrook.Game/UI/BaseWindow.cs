using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The base of every window: a panel on the canvas that fades in over <see cref="OPEN_POPUP_DURATION"/>
/// when it opens and out over <see cref="CLOSE_POPUP_DURATION"/> when it closes, and is then destroyed
/// (or, with <see cref="hide"/>, only deactivated). Concrete windows override its hooks.
/// </summary>
public class BaseWindow : Component, IUpdatable
{
    /// <summary>Seconds of the opening fade.</summary>
    public const float OPEN_POPUP_DURATION = 0.5f;

    /// <summary>Seconds of the closing fade.</summary>
    public const float CLOSE_POPUP_DURATION = 0.5f;

    /// <summary>Seconds after opening starts at which the dimming image takes its opacity.</summary>
    public const float FADE_SHOW_DELAY = 0.05f;

    /// <summary>Seconds of the dimming image's fade-out when closing starts.</summary>
    public const float FADE_HIDE_DURATION = 0.2f;

    /// <summary>The dimming image behind the window, if any.</summary>
    public Image? fade;

    private bool isVisible;

    /// <summary>At the end of closing, deactivate the object instead of destroying it.</summary>
    public bool hide;

    /// <summary>Opacity of the dimming image while the window is open.</summary>
    public float countFade = 0.3f;

    /// <summary>The window was shown on top; its closing does not advance the pop-up manager's queue.</summary>
    public bool showOnly;

    /// <summary>Sound played when the window opens.</summary>
    public string soundOpenName = SoundManager.WINDOW_OPEN;

    /// <summary>Sound played when the window starts closing.</summary>
    public string soundCloseName = SoundManager.WINDOW_CLOSE;

    /// <summary>Opacity of the whole window.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The button the Enter key presses while this window is open and on top, if any.</summary>
    public Button? mainButton;

    /// <summary>The button the keyboard's focus rests on, if it was moved; Enter or Space presses it instead.</summary>
    public Button? focusedButton;

    /// <summary>Set by the first deactivation and never cleared; button handlers ignore presses once set.</summary>
    protected bool _isDeactiveted;

    private bool _isOpen;
    private bool _pressWaits;
    private int _openedFrame = -1;
    private DelayedCall? _fadeShow;

    /// <summary>Raised when the window has finished closing.</summary>
    public event Action? onHide;

    /// <summary>True while the window is open or opening.</summary>
    public bool IsVisible => isVisible;

    /// <summary>True from the end of the opening fade until closing starts: the window's own listeners are wired.</summary>
    public bool IsOpen => _isOpen;

    /// <summary>True once closing has started (or the window was closed with force).</summary>
    public bool IsDeactivated => _isDeactiveted;

    /// <summary>True for a window that answers the back key itself, by closing: the key then opens no exit window over it.</summary>
    public virtual bool handlesBackKey => false;

    protected sealed override void Awake() => OnCreate();

    protected sealed override void Start() => OnStart();

    /// <summary>Creation hook: the window starts transparent, with the standard window sounds.</summary>
    protected virtual void OnCreate()
    {
        canvasGroup ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        soundOpenName = SoundManager.WINDOW_OPEN;
        soundCloseName = SoundManager.WINDOW_CLOSE;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Start hook, before the first frame in which the window is active.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Prepares a newly made window from the caller's arguments; the window waits, inactive, to be opened.</summary>
    public virtual void init(object[] prms)
    {
        SceneObject.SetActive(false);
        isVisible = false;
    }

    /// <summary>Opens the window; <paramref name="ShowOnly"/> marks a window shown on top of the others.</summary>
    public void OnActivated(bool ShowOnly)
    {
        showOnly = ShowOnly;
        OnActivated();
    }

    /// <summary>Opens the window: it fades in and is drawn above its siblings.</summary>
    public void OnActivated()
    {
        SceneObject.SetActive(true);
        if (!isVisible)
        {
            isVisible = true;
            _openedFrame = Runtime.Time.FrameCount;
            _pressWaits = false;
            if (fade != null)
            {
                fade.Color = fade.Color.WithAlpha(1f);
                fade.Alpha = 0f;
                _fadeShow?.Kill();
                _fadeShow = Runtime.Tweens.DelayedCall(FADE_SHOW_DELAY, ShowFade);
            }
            soundOpen();
            OnAnimationIn();
            OnShow();
        }
        Transform.SetAsLastSibling();
    }

    private void ShowFade()
    {
        _fadeShow = null;
        if (fade != null && isVisible)
        {
            fade.Alpha = countFade;
        }
    }

    /// <summary>The opening fade.</summary>
    public virtual void OnAnimationIn()
    {
        canvasGroup!.Fade(1f, OPEN_POPUP_DURATION).SetEase(Ease.Linear).OnComplete(OnAnimationInEnd);
    }

    /// <summary>The closing fade.</summary>
    public virtual void OnAnimationOut()
    {
        canvasGroup!.Fade(0f, CLOSE_POPUP_DURATION).SetEase(Ease.Linear).OnComplete(OnAnimationOutEnd);
    }

    /// <summary>Called when opening starts.</summary>
    public virtual void OnShow()
    {
    }

    /// <summary>Called when closing has finished.</summary>
    public virtual void OnHide()
    {
    }

    /// <summary>Called when the opening fade completes: the dimming image is shown and the listeners are wired.</summary>
    protected virtual void OnAnimationInEnd()
    {
        if (fade != null)
        {
            fade.SceneObject.SetActive(true);
        }
        _isOpen = true;
        initListener();
    }

    /// <summary>Wires the window's own listeners once it is open.</summary>
    public virtual void initListener()
    {
    }

    /// <summary>Unwires the window's own listeners when closing starts.</summary>
    public virtual void removeListener()
    {
    }

    /// <summary>Closes the window: at once with <paramref name="force"/>, else with the closing fade. Only the first call of a closing counts.</summary>
    public void OnDeactivated(bool force)
    {
        _isDeactiveted = true;
        if (force)
        {
            StopAnimations();
            close();
            OnAnimationOutEnd();
        }
        else if (isVisible)
        {
            // An opening that is still running must not finish (and wire listeners) under the closing fade.
            StopAnimations();
            fade?.Fade(0f, FADE_HIDE_DURATION);
            OnAnimationOut();
            close();
        }
        isVisible = false;
    }

    private void StopAnimations()
    {
        _isOpen = false;
        _fadeShow?.Kill();
        _fadeShow = null;
        if (canvasGroup != null)
        {
            Runtime.Tweens.Kill(canvasGroup);
        }
        if (fade != null)
        {
            Runtime.Tweens.Kill(fade);
        }
    }

    /// <summary>Called when closing starts: the listeners come off and the closing sound plays.</summary>
    public virtual void close()
    {
        removeListener();
        soundClose();
    }

    /// <summary>Called when closing has finished: the window goes, tells its <see cref="onHide"/> handlers and, unless shown on top, lets the next queued window open.</summary>
    public virtual void OnAnimationOutEnd()
    {
        _isOpen = false;
        if (hide)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            Runtime.Destroy(SceneObject);
        }
        onHide?.Invoke();
        OnHide();
        if (!showOnly)
        {
            GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(GameEvents.CLOSE_PANEL, false, null);
        }
    }

    /// <summary>False when the player asked for reduced motion: the windows' buttons then do not pulse.</summary>
    protected bool Moves() => !ComfortSettings.Of(Runtime).reducedMotion;

    /// <summary>True in the frame the back key is pressed while this window is open, on top and not closing.</summary>
    protected bool BackPressedOnTop() =>
        IsOpen && !IsDeactivated && ScreenPresses.TopWindow(Runtime) == this
        && Runtime.GetService<InputState>()?.BackPressed == true;

    /// <summary>The window goes at once and the game quits, with one log line saying from where.</summary>
    protected void LeaveGame(string from)
    {
        if (_isDeactiveted)
        {
            return;
        }
        OnDeactivated(true);
        var app = Runtime.GetService<Platform.Storage.AppHost>();
        if (app == null)
        {
            Log.Warning("No application host to quit.");
            return;
        }
        Log.Info($"Leaving the game from {from}.");
        app.Quit();
    }

    /// <summary>Plays the opening sound.</summary>
    public void soundOpen() => Play(soundOpenName);

    /// <summary>Plays the closing sound.</summary>
    public void soundClose() => Play(soundCloseName);

    private static void Play(string sound)
    {
        var sounds = GameManager.Instance._soundManager;
        if (sounds != null)
        {
            sounds.playSound(sound);
        }
    }

    public virtual void Update()
    {
        var target = focusedButton ?? mainButton;
        if (target == null || _isDeactiveted || !isVisible)
        {
            return;
        }
        // A key pressed while the window fades in is kept and pressed once it is open; the key that
        // opened the window (in the frame it opened) was meant for what was there before.
        if (Runtime.Time.FrameCount != _openedFrame && PressKeyDown(focusedButton != null) && IsOnTop())
        {
            _pressWaits = true;
        }
        if (_pressWaits && _isOpen && IsOnTop())
        {
            _pressWaits = false;
            Press(target);
        }
    }

    // Enter presses; Space too once the focus was moved, as it does on any focused button. A
    // full-screen ad over the window takes the keys.
    private bool PressKeyDown(bool focused)
    {
        var input = Runtime.GetService<InputState>();
        return input != null && (input.GetKeyDown(Key.Enter) || (focused && input.GetKeyDown(Key.Space)))
            && !AdLayer.BlocksInput(Runtime);
    }

    /// <summary>True when no other window is drawn above this one among its siblings.</summary>
    private bool IsOnTop()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return true;
        }
        for (var i = Transform.GetSiblingIndex() + 1; i < parent.ChildCount; i++)
        {
            var above = parent.GetChild(i).SceneObject;
            // The options open over any window: while they are up, its keys are theirs.
            if (above.ActiveSelf && (above.GetComponent<BaseWindow>() != null || above.GetComponent<TopPanel>() is { optionsUp: true }))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A key press takes the same path as a click: pointer down, then release on the button.</summary>
    private static void Press(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable)
        {
            return;
        }
        button.OnPointerDown.Invoke();
        button.OnClick.Invoke();
    }
}
