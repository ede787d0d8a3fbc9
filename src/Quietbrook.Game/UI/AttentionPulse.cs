using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.UI;

/// <summary>
/// A pulse that asks for the player's eye: it plays a few cycles and then rests, and plays them
/// again after the next thing the player does (a key, a press, a move of the pointer). An endless
/// pulse would keep a screen that waits for a reader repainting for as long as it is read.
/// </summary>
public sealed class AttentionPulse : Component, IUpdatable
{
    /// <summary>How many times a pulse swells and settles before it rests.</summary>
    public const int Cycles = 3;

    /// <summary>The loop count of a yoyo tween that plays <see cref="Cycles"/> cycles and ends where it began.</summary>
    public const int YoyoLoops = Cycles * 2;

    private Func<Tween?>? _play;
    private Func<bool>? _mayPlay;
    private object? _target;
    private Tween? _running;

    /// <summary>True from <see cref="Begin"/> until <see cref="End"/>: the pulse plays or rests.</summary>
    public bool on => _play != null;

    /// <summary>True while a run of cycles plays.</summary>
    public bool playing => _running is { IsKilled: false };

    /// <summary>
    /// Plays the cycles now and again after each later input. <paramref name="play"/> starts one run
    /// (its tweens finite, each ending where it began) and returns the tween that ends last;
    /// <paramref name="target"/> is what the pulse moves: a run does not start while something else
    /// tweens it (a press's squash). <paramref name="mayPlay"/>, when given, holds a rerun back
    /// (a window under another, or closing).
    /// </summary>
    public void Begin(object target, Func<Tween?> play, Func<bool>? mayPlay = null)
    {
        _target = target;
        _play = play;
        _mayPlay = mayPlay;
        _running = play();
    }

    /// <summary>Stops the pulse for good: the run under way stops where it is and none follows.</summary>
    public void End()
    {
        _running?.Kill();
        _play = null;
        _mayPlay = null;
        _running = null;
    }

    /// <summary>
    /// A window's button swells to <paramref name="to"/> and back (0.8 s each way); reruns wait
    /// while the window is under another or closing. Null when there is no button.
    /// </summary>
    public static AttentionPulse? OnButton(BaseWindow window, SceneObject? button, float to)
    {
        if (button == null)
        {
            return null;
        }
        var t = button.Transform;
        var pulse = button.GetComponent<AttentionPulse>() ?? button.AddComponent<AttentionPulse>();
        pulse.Begin(t, () => t.Scale(to, ButtonSwellSeconds).SetLoops(YoyoLoops, LoopType.Yoyo),
            () => !window.IsDeactivated && ScreenPresses.TopWindow(window.Runtime) == window);
        return pulse;
    }

    /// <summary>Seconds a window button's swell takes each way.</summary>
    public const float ButtonSwellSeconds = 0.8f;

    public void Update()
    {
        if (_play == null || playing || _target == null)
        {
            return;
        }
        var input = Runtime.GetService<InputState>();
        if (input == null || !input.AnyInput || Runtime.Tweens.IsTweening(_target) || _mayPlay?.Invoke() == false)
        {
            return;
        }
        _running = _play();
    }
}
