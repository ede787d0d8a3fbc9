using Quietbrook.Platform.Input;

namespace Quietbrook.Desktop.Input;

/// <summary>
/// A gamepad played as the keyboard: d-pad or left stick left and right are the Left and Right
/// keys (the replies, focus along a row), up and down are Up and Down (focus), A is Enter and B
/// is Escape, the back key. The keys are held while the pad is, so a push presses once however
/// long it lasts. The stick pushes one way at a time (the way it leans most), only past a dead
/// zone, and lets go only once it is nearly back, so a stick resting near the edge does not
/// chatter.
/// </summary>
internal sealed class GamepadKeys
{
    /// <summary>How far the stick must lean to push.</summary>
    public const float PushAt = 0.5f;

    /// <summary>Below this a push lets go.</summary>
    public const float ReleaseAt = 0.3f;

    private Key? _stick;

    /// <summary>Marks the keys the pad holds this frame in <paramref name="held"/> (indexed by <see cref="Key"/>), leaving the others as they are.</summary>
    public void Map(in PadSnapshot pad, Span<bool> held)
    {
        _stick = Stick(pad.StickX, pad.StickY);
        held[(int)Key.Left] |= pad.Left || _stick == Key.Left;
        held[(int)Key.Right] |= pad.Right || _stick == Key.Right;
        held[(int)Key.Up] |= pad.Up || _stick == Key.Up;
        held[(int)Key.Down] |= pad.Down || _stick == Key.Down;
        held[(int)Key.Enter] |= pad.A;
        held[(int)Key.Escape] |= pad.B;
    }

    private Key? Stick(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return null;
        }
        if (_stick is { } was && Toward(was, x, y) >= ReleaseAt)
        {
            return was;
        }
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < PushAt)
        {
            return null;
        }
        return MathF.Abs(x) >= MathF.Abs(y) ? (x < 0f ? Key.Left : Key.Right) : (y < 0f ? Key.Up : Key.Down);
    }

    private static float Toward(Key key, float x, float y) => key switch
    {
        Key.Left => -x,
        Key.Right => x,
        Key.Up => -y,
        _ => y,
    };
}
