using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.UI;

/// <summary>
/// The camera's opening glide when a level starts: from wherever the scene put it into its playing
/// pose. The backdrop is drawn through this camera, so the glide is what the player sees move.
/// </summary>
public class MotionCamera : Component
{
    /// <summary>The playing position.</summary>
    public static readonly Vector3 PlayPosition = new(1.76f, 1.93f, -4.022f);

    /// <summary>The playing angles, in degrees: tipped down a little.</summary>
    public static readonly Vector3 PlayAngles = new(12f, 0f, 0f);

    /// <summary>Seconds of the move.</summary>
    public const float MoveSeconds = 1f;

    /// <summary>Seconds of the turn.</summary>
    public const float TurnSeconds = 1.5f;

    /// <summary>Plays the opening move: the move and the turn together, both with the default ease.</summary>
    public void init()
    {
        if (Core.ComfortSettings.Of(Runtime).reducedMotion)
        {
            // Reduced motion: the camera is in its playing pose at once, with no glide.
            Transform.LocalPosition = PlayPosition;
            Transform.LocalEulerAngles = PlayAngles;
            return;
        }
        var s = Runtime.Tweens.Sequence(Transform);
        s.Append(Transform.MoveLocal(PlayPosition, MoveSeconds));
        s.Join(Transform.Rotate(PlayAngles, TurnSeconds));
        s.Play();
        _glide = s;
        _comfort ??= Core.ComfortSettings.Of(Runtime);
        _comfort.Changed -= MotionChanged;
        _comfort.Changed += MotionChanged;
    }

    private Platform.Tweening.Sequence? _glide;
    private Core.ComfortSettings? _comfort;

    // Reduced motion switched on during the glide: the camera is in its playing pose at once.
    private void MotionChanged()
    {
        if (_glide == null || _comfort?.reducedMotion != true)
        {
            return;
        }
        if (!_glide.IsComplete && !_glide.IsKilled)
        {
            _glide.Kill();
            Transform.LocalPosition = PlayPosition;
            Transform.LocalEulerAngles = PlayAngles;
        }
        _glide = null;
    }

    protected override void OnDestroy()
    {
        if (_comfort != null)
        {
            _comfort.Changed -= MotionChanged;
        }
    }
}
