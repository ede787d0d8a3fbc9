using System.Numerics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The press feedback of the game's buttons: a click sound on every press, a short squash and
/// stretch, and the click event near the end of it, so what the button does follows the press the
/// player has seen. Presses during the animation only sound.
/// </summary>
public class ButtonSound : Component
{
    /// <summary>The seven scale steps of the press: change of x and y scale, and seconds.</summary>
    public static readonly (float dx, float dy, float seconds)[] JellySteps =
    [
        (0.14028f, -0.07728f, 0.06f),
        (0.08652f, -0.03864f, 0.039f),
        (-0.10752f, 0.1092f, 0.06f),
        (-0.13944f, 0.16884f, 0.039f),
        (0.00672f, -0.0084f, 0.06f),
        (0.06048f, -0.08232f, 0.039f),
        (0f, 0f, 0.06f),
    ];

    /// <summary>Set while the press animation runs.</summary>
    protected bool _isAnimationComplete;

    private bool _triggerAdded;
    private Sequence? _jelly;

    /// <summary>The sound of every press (scene editor).</summary>
    public string soundName = SoundManager.SOUND_BUTTON_DEFAULT;

    /// <summary>Raised when the press animation reaches its sixth step.</summary>
    public UiEvent m_OnClick { get; } = new();

    /// <summary>True while a press animation runs.</summary>
    public bool isPressing => _isAnimationComplete;

    /// <summary>Removes every listener added at run time; the scene's bindings stay.</summary>
    public void RemoveAllListener() => m_OnClick.RemoveAllListeners();

    protected override void Awake()
    {
        _isAnimationComplete = false;
        // Bound as the button first wakes, not at its first update: a button shown during a frame
        // can be pressed in the very next frame's input, before its first update has run.
        var button = SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        button.OnPointerDown.AddBinding(OnPointerDownTrigger);
        _triggerAdded = true;
    }

    protected override void Start()
    {
        // A button shown during a frame can be pressed before its first update: that press's
        // animation is running and must keep its flag.
        if (_jelly == null || _jelly.IsKilled)
        {
            _isAnimationComplete = false;
        }
    }

    protected override void OnDestroy() => Runtime.Tweens.Kill(Transform);

    /// <summary>
    /// Presses the button as a pointer going down on it would: the keyboard and the player bot use
    /// this, so their presses take exactly the path of a click.
    /// </summary>
    public void Press()
    {
        var button = SceneObject.GetComponent<Button>();
        if (_triggerAdded && button != null)
        {
            button.OnPointerDown.Invoke();
        }
        else
        {
            OnPointerDownTrigger();
        }
    }

    private void OnPointerDownTrigger()
    {
        PlayPressSound();
        Jelly();
    }

    private void PlayPressSound()
    {
        var gm = Runtime.GetSingleton<GameManager>();
        if (gm == null || gm == (Component?)null)
        {
            return;
        }
        var sound = gm._soundManager;
        if (sound != null && sound != (Component?)null)
        {
            sound.playSound(soundName);
        }
    }

    private void Jelly()
    {
        if (_isAnimationComplete)
        {
            return;
        }
        _isAnimationComplete = true;
        var t = Transform;
        // A window's pulse on this button would fight the press.
        Runtime.Tweens.Kill(t);
        var start = t.LocalScale;
        // Reduced motion keeps the press's timing and drops its squash.
        var squash = ComfortSettings.Of(Runtime).reducedMotion ? 0f : 1f;
        var s = Runtime.Tweens.Sequence(t);
        _jelly = s;
        for (var i = 0; i < JellySteps.Length; i++)
        {
            var (dx, dy, seconds) = JellySteps[i];
            var step = t.Scale(new Vector3(start.X + dx * squash, start.Y + dy * squash, start.Z), seconds);
            if (i >= 5)
            {
                step.SetEase(Ease.Linear);
            }
            if (i == 5)
            {
                step.OnComplete(() =>
                {
                    if (IsActiveAndEnabled)
                    {
                        m_OnClick.Invoke();
                    }
                });
            }
            else if (i == 6)
            {
                step.OnComplete(() => _isAnimationComplete = false);
            }
            s.Append(step);
        }
        s.Play();
    }
}
