using System.Globalization;
using System.Numerics;
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Gameplay;

/// <summary>
/// The in-game display over the chat: the two answer buttons with their captions and the progress
/// bar, under one canvas group. The board drives it; it raises <see cref="OnTrueAnswer"/> or
/// <see cref="OnFalseAnswer"/> when the player picks a reply.
/// </summary>
public class UIManager : Component
{
    /// <summary>Seconds of the fades of the whole display.</summary>
    public const float FadeSeconds = 1f;

    /// <summary>Seconds the bar takes to reach a new value.</summary>
    public const float BarSeconds = 0.5f;

    /// <summary>The bar value after a wrong answer that leads on; the bar pulses while it stands there.</summary>
    public const float HalfWay = 0.5f;

    /// <summary>How far above <see cref="HalfWay"/> the pulse swells the fill.</summary>
    public const float PulseFill = 0.1f;

    /// <summary>Seconds of one swell of the fill.</summary>
    public const float PulseFillSeconds = 2f;

    /// <summary>The squash of the bar's parent while it pulses.</summary>
    public static readonly Vector3 PulsePunch = new(0.05f, -0.05f, 0f);

    /// <summary>Seconds of one squash of the bar's parent.</summary>
    public const float PulsePunchSeconds = 8f;

    /// <summary>Vibrations of one squash.</summary>
    public const int PulseVibrato = 5;

    public ButtonSound? buttonTrue;
    public ButtonSound? buttonFalse;
    public Text? livesTexxt;
    public Text? leftSwipeText;
    public Text? rightSwipeText;
    public CanvasGroup? canvasGroup;

    /// <summary>The bar; its parent object is the one that squashes while it pulses.</summary>
    public Image? progressBar;

    public Image? Hearts1;
    public Image? Hearts2;
    public Image? Hearts3;
    public Text? quenstionText;
    public Text? trueAnswerText;
    public Text? falseAnswerText;

    /// <summary>Seconds the answer buttons take to fade in, or out after a press.</summary>
    public const float ButtonFadeSeconds = 0.25f;

    /// <summary>How far below their place the answer buttons start as they fade in (none with reduced motion).</summary>
    public const float ButtonSlide = 24f;

    /// <summary>Where the buttons' fade-in starts: faint, but already taking presses.</summary>
    public const float FirstAlpha = 0.05f;

    /// <summary>The group over both answer buttons, which fades and slides them (scene editor; optional).</summary>
    public CanvasGroup? answersGroup;

    private Vector3? _barParentScale;
    private bool _atHalf;
    private float _barTarget;

    /// <summary>Raised when the bar is sent to a new value: the patient's tension rose or fell (from, to).</summary>
    public event Action<float, float>? tensionChanged;
    private bool _pulsing;
    private Core.ComfortSettings? _comfort;
    private bool _answered;
    private Vector3 _answersRest;
    private bool _answersRestKnown;

    /// <summary>The button that carries the correct reply for the line on offer.</summary>
    public ButtonSound? rightButton { get; private set; }

    /// <summary>The button that carries the wrong reply for the line on offer.</summary>
    public ButtonSound? wrongButton { get; private set; }

    /// <summary>True when both answer buttons are shown and take presses (not while they fade out).</summary>
    public bool buttonsShown =>
        buttonTrue != null && buttonFalse != null && buttonTrue.SceneObject.ActiveSelf && buttonFalse.SceneObject.ActiveSelf
        && (answersGroup == null || answersGroup.BlocksRaycasts);

    /// <summary>True once the shown answer buttons have finished fading in.</summary>
    public bool buttonsSettled => buttonsShown && (answersGroup == null || answersGroup.Alpha >= 1f);

    /// <summary>Raised when the button showing the correct reply is pressed.</summary>
    public event Action? OnTrueAnswer;

    /// <summary>Raised when the button showing the wrong reply is pressed.</summary>
    public event Action? OnFalseAnswer;

    /// <summary>Hides the whole display at once.</summary>
    public void HideAll()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
        }
    }

    protected override void OnEnable()
    {
        _comfort = Core.ComfortSettings.Of(Runtime);
        _comfort.Changed += MotionChanged;
    }

    protected override void OnDisable()
    {
        if (_comfort != null)
        {
            _comfort.Changed -= MotionChanged;
        }
    }

    /// <summary>Fades the whole display out over a second.</summary>
    public void HideAllAnimated() => canvasGroup?.Fade(0f, FadeSeconds);

    /// <summary>Fades the whole display in over a second.</summary>
    public void ShowAll() => canvasGroup?.Fade(1f, FadeSeconds);

    /// <summary>
    /// Moves the bar to a value over half a second. Arriving at 0.5 starts a pulse (each arrival
    /// adds one more); arriving anywhere else ends every pulse.
    /// </summary>
    public void UpdateProgessBar(float value)
    {
        var bar = progressBar;
        if (bar == null)
        {
            return;
        }
        var from = _barTarget;
        _barTarget = value;
        if (value != from)
        {
            tensionChanged?.Invoke(from, value);
        }
        bar.Fill(value, BarSeconds).OnComplete(() => BarArrived(bar, value));
    }

    private void BarArrived(Image bar, float value)
    {
        _atHalf = value == HalfWay;
        if (_atHalf)
        {
            if (Core.ComfortSettings.Of(Runtime).reducedMotion)
            {
                // Reduced motion: the bar stands still at half way.
                return;
            }
            Pulse(bar);
            return;
        }
        StopPulse(bar);
    }

    private void Pulse(Image bar)
    {
        _pulsing = true;
        var parent = bar.Transform.Parent;
        if (parent != null)
        {
            _barParentScale ??= parent.LocalScale;
        }
        var pulse = SceneObject.GetComponent<UI.AttentionPulse>() ?? SceneObject.AddComponent<UI.AttentionPulse>();
        // One run: the fill swells a few times, the squash plays once beside it; both end at rest.
        pulse.Begin(bar, () =>
        {
            parent?.PunchScale(PulsePunch, PulsePunchSeconds, PulseVibrato, 1f);
            return bar.Fill(HalfWay + PulseFill, PulseFillSeconds).SetEase(Ease.Flash).SetLoops(UI.AttentionPulse.YoyoLoops, LoopType.Yoyo);
        });
    }

    // Reduced motion switched on stops what moves at once (the pulse, a slide under way); switched
    // off, a bar standing at half way pulses again.
    private void MotionChanged()
    {
        var bar = progressBar;
        var reduced = Core.ComfortSettings.Of(Runtime).reducedMotion;
        if (bar != null && reduced && _pulsing)
        {
            StopPulse(bar);
            bar.FillAmount = HalfWay;
        }
        else if (bar != null && !reduced && _atHalf && !_pulsing)
        {
            Pulse(bar);
        }
        if (reduced && answersGroup != null && _answersRestKnown && Runtime.Tweens.IsTweening(answersGroup.Transform))
        {
            Runtime.Tweens.Kill(answersGroup.Transform);
            answersGroup.Transform.LocalPosition = _answersRest;
        }
    }

    private void StopPulse(Image bar)
    {
        _pulsing = false;
        SceneObject.GetComponent<UI.AttentionPulse>()?.End();
        var parent = bar.Transform.Parent;
        Runtime.Tweens.Kill(bar);
        if (parent != null)
        {
            Runtime.Tweens.Kill(parent);
            if (_barParentScale is { } rest)
            {
                // A pulse stopped mid-squash would leave the bar a little out of shape.
                parent.LocalScale = rest;
                _barParentScale = null;
            }
        }
    }

    /// <summary>
    /// Puts a line's two replies on the buttons, in an order drawn at random, and wires each button
    /// to the answer it shows. Neither shows nor hides them.
    /// </summary>
    public void UpdateUI(Question question, int level)
    {
        var r = Runtime.Random.Value();
        // Which side (buttonTrue is the left one) carries the correct reply, and the number that chose it.
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Line {level}_{question.id}: the correct reply is on the {(r < 0.5f ? "left" : "right")} button (r={r:R})."));
        buttonFalse?.RemoveAllListener();
        buttonTrue?.RemoveAllListener();
        var key = level.ToString(CultureInfo.InvariantCulture) + "_" + question.id.ToString(CultureInfo.InvariantCulture);
        var localization = GameManager.Instance.localization;
        var trueText = localization.getText(key + "t");
        var falseText = localization.getText(key + "f");
        if (r < 0.5f)
        {
            buttonFalse?.m_OnClick.AddListener(clickFalse);
            buttonTrue?.m_OnClick.AddListener(clickTrue);
            SetCaption(trueAnswerText, trueText);
            SetCaption(falseAnswerText, falseText);
            rightButton = buttonTrue;
            wrongButton = buttonFalse;
        }
        else
        {
            buttonFalse?.m_OnClick.AddListener(clickTrue);
            buttonTrue?.m_OnClick.AddListener(clickFalse);
            SetCaption(falseAnswerText, trueText);
            SetCaption(trueAnswerText, falseText);
            rightButton = buttonFalse;
            wrongButton = buttonTrue;
        }
    }

    private static void SetCaption(Text? caption, string? text)
    {
        if (caption != null)
        {
            caption.Value = text ?? "";
        }
    }

    /// <summary>Shows both answer buttons: they take presses at once and fade (and slide) into place.</summary>
    public void ShowButton()
    {
        var wasShown = buttonsShown;
        _answered = false;
        buttonFalse?.SceneObject.SetActive(true);
        buttonTrue?.SceneObject.SetActive(true);
        if (answersGroup == null)
        {
            return;
        }
        var group = answersGroup;
        Runtime.Tweens.Kill(group);
        group.BlocksRaycasts = true;
        group.Interactable = true;
        if (wasShown && group.Alpha >= 1f)
        {
            return;
        }
        var t = group.Transform;
        Runtime.Tweens.Kill(t);
        RememberAnswersRest();
        // Pressable from the very next frame: nothing at opacity 0 takes a press.
        group.Alpha = MathF.Max(group.Alpha, FirstAlpha);
        if (!Core.ComfortSettings.Of(Runtime).reducedMotion)
        {
            t.LocalPosition = _answersRest - new Vector3(0f, ButtonSlide, 0f);
            t.MoveLocal(_answersRest, ButtonFadeSeconds).SetEase(Ease.OutQuad);
        }
        group.Fade(1f, ButtonFadeSeconds).SetEase(Ease.OutQuad);
    }

    /// <summary>
    /// Hides both answer buttons. They stop taking presses at once; while the display is seen they
    /// fade out first, so the band under the chat does not blink empty.
    /// </summary>
    public void HideButton()
    {
        var group = answersGroup;
        var seen = group != null && (canvasGroup == null || canvasGroup.Alpha > 0f) && buttonTrue != null
            && buttonTrue.SceneObject.ActiveSelf && group.Alpha > 0f;
        if (group == null || !seen)
        {
            if (group != null)
            {
                Runtime.Tweens.Kill(group);
                group.Alpha = 0f;
                group.BlocksRaycasts = false;
            }
            DeactivateButtons();
            return;
        }
        Runtime.Tweens.Kill(group);
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.Fade(0f, ButtonFadeSeconds).OnComplete(DeactivateButtons);
    }

    // The buttons fade out after an answer, still active: the other reply's press, begun while the
    // first one's was running, must not answer the line a second time. Showing them opens the next.
    private bool TakesAnswer()
    {
        if (_answered)
        {
            return false;
        }
        _answered = true;
        return true;
    }

    private void DeactivateButtons()
    {
        buttonFalse?.SceneObject.SetActive(false);
        buttonTrue?.SceneObject.SetActive(false);
    }

    private void RememberAnswersRest()
    {
        if (!_answersRestKnown && answersGroup != null)
        {
            _answersRest = answersGroup.Transform.LocalPosition;
            _answersRestKnown = true;
        }
    }

    /// <summary>The correct reply was picked: hide the buttons so the line cannot be answered twice, then say so.</summary>
    public void clickTrue()
    {
        if (!TakesAnswer())
        {
            return;
        }
        HideButton();
        OnTrueAnswer?.Invoke();
    }

    /// <summary>The wrong reply was picked: hide the buttons, then say so.</summary>
    public void clickFalse()
    {
        if (!TakesAnswer())
        {
            return;
        }
        HideButton();
        OnFalseAnswer?.Invoke();
    }
}
