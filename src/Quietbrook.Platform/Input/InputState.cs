using System.Numerics;

namespace Quietbrook.Platform.Input;

/// <summary>
/// What the player did this frame: one primary pointer (the mouse, or a simulated press), touches by
/// index and keys. Positions are in canvas units: origin at the canvas centre, y up. The host fills it
/// in the runtime's input phase (<see cref="BeginFrame"/>, then the Set calls); a test drives it with
/// the Simulate calls, each of which takes effect at the start of its own frame, in order.
/// A host that hears the window system's events hands them over one by one (<see cref="KeyEvent"/>,
/// <see cref="PointerEvent"/>, <see cref="PressKey"/>); each key and the pointer's button change at
/// most once a frame, so an event that would change one again waits, with all after it, for the
/// next frame: a press and its release that both fell between two frames are a press one frame and
/// a release the next, and two taps are two presses.
/// </summary>
public sealed class InputState
{
    /// <summary>The most fingers tracked at once.</summary>
    public const int MaxTouches = 10;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly TouchPoint[] _live = new TouchPoint[MaxTouches];
    private int _liveCount;
    private readonly Queue<Simulated> _simulated = new();
    private Vector2 _simulatedPointer;
    private bool _simulatedKeyHeld;
    private readonly bool[] _eventHeld = new bool[KeyCount];
    private readonly bool[] _keyChanged = new bool[KeyCount];
    private bool _pointerChanged;
    private readonly Queue<HostEvent> _events = new();

    /// <summary>Where the primary pointer is.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the primary pointer moved since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary button or finger is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary button or finger went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary button or finger went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The primary pointer moved this frame.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>Mouse-wheel notches turned this frame; positive is away from the player (scroll up).</summary>
    public float Wheel { get; private set; }

    /// <summary>Fingers this frame, those lifted this frame included (with <see cref="TouchPhase.Ended"/>).</summary>
    public int TouchCount { get; private set; }

    /// <summary>The touch at an index, 0 first.</summary>
    public Touch GetTouch(int index) => (uint)index < (uint)TouchCount
        ? _touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"Only {TouchCount} touches this frame.");

    /// <summary>True when the key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key] || _eventHeld[(int)key];

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>The player did anything this frame: a key went down, the pointer moved or pressed, the wheel turned, a finger touched.</summary>
    public bool AnyInput =>
        PointerDown || PointerUp || PointerMoved || Wheel != 0f || TouchCount > 0 || Array.IndexOf(_keyDown, true) >= 0;

    /// <summary>Starts a frame: clears what happened last frame, then applies the next simulated event, if any.</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        PointerMoved = false;
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        Array.Clear(_keyDown);
        Array.Clear(_keyChanged);
        _pointerChanged = false;
        DropEndedTouches();
        ApplyEvents();
        if (_simulatedKeyHeld)
        {
            // A simulated key is a one-frame press.
            Array.Clear(_keyHeld);
            _simulatedKeyHeld = false;
        }
        if (_simulated.Count > 0)
        {
            Apply(_simulated.Dequeue());
        }
    }

    /// <summary>Host: the primary pointer's position and whether its button is held; edges follow from the last frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta += position - PointerPosition;
        if (position != PointerPosition)
        {
            PointerMoved = true;
        }
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerDown = true;
        }
        else if (!held && PointerHeld)
        {
            PointerUp = true;
        }
        PointerHeld = held;
    }

    /// <summary>Host: whether a key is held; a key that was up last frame went down this frame.</summary>
    public void SetKey(Key key, bool held)
    {
        var k = (int)key;
        if (held && !_keyHeld[k])
        {
            _keyDown[k] = true;
        }
        _keyHeld[k] = held;
    }

    /// <summary>
    /// Host: the key went down since the last frame, by the window system's own event, whether or
    /// not it is still held (<see cref="SetKey"/> tells that): a tap whose press and release both
    /// fall between two frames is a press. The first of a frame is the press the held state may
    /// show too; a second press of the key in one frame is a press of the next frame.
    /// </summary>
    public void PressKey(Key key) => Enqueue(new HostEvent(HostKind.KeyPress, key, false, default));

    /// <summary>
    /// Host: a key went down or up, by the window system's event, in the order they came. A press
    /// of a key held already is the key's repeat, not a press; a release of a key not held is nothing.
    /// </summary>
    public void KeyEvent(Key key, bool down) => Enqueue(new HostEvent(HostKind.Key, key, down, default));

    /// <summary>Host: the primary button went down or up at a canvas point, by the window system's event, in order.</summary>
    public void PointerEvent(Vector2 at, bool down) => Enqueue(new HostEvent(HostKind.Pointer, default, down, at));

    /// <summary>
    /// Host: where the primary pointer is now, for a host whose button comes by <see cref="PointerEvent"/>.
    /// A frame in which the button changed keeps the point it changed at.
    /// </summary>
    public void MovePointer(Vector2 position)
    {
        if (!_pointerChanged)
        {
            MoveTo(position);
        }
    }

    /// <summary>Events handed over by the host that wait for a later frame.</summary>
    public int PendingEvents => _events.Count;

    private void MoveTo(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        if (position != PointerPosition)
        {
            PointerMoved = true;
        }
        PointerPosition = position;
    }

    private void Enqueue(HostEvent e)
    {
        _events.Enqueue(e);
        ApplyEvents();
    }

    // Applies waiting events in order until one would change a key or the button a second time this frame.
    private void ApplyEvents()
    {
        while (_events.Count > 0 && TryApply(_events.Peek()))
        {
            _events.Dequeue();
        }
    }

    // False when the event must wait for the next frame; true when it was applied (or is nothing).
    private bool TryApply(HostEvent e)
    {
        var k = (int)e.Key;
        switch (e.Kind)
        {
            case HostKind.KeyPress:
                if (_keyChanged[k])
                {
                    return false;
                }
                _keyDown[k] = true;
                _keyChanged[k] = true;
                return true;
            case HostKind.Key:
                if (e.Down == _eventHeld[k])
                {
                    return true;
                }
                if (_keyChanged[k])
                {
                    return false;
                }
                _eventHeld[k] = e.Down;
                _keyDown[k] |= e.Down;
                _keyChanged[k] = true;
                return true;
            default:
                if (e.Down == PointerHeld)
                {
                    return true;
                }
                if (_pointerChanged)
                {
                    return false;
                }
                MoveTo(e.Position);
                PointerDown |= e.Down;
                PointerUp |= !e.Down;
                PointerHeld = e.Down;
                _pointerChanged = true;
                return true;
        }
    }

    /// <summary>Host: adds wheel notches turned this frame.</summary>
    public void AddWheel(float notches) => Wheel += notches;

    /// <summary>
    /// Host: the fingers on the screen now. New ids begin, known ids move or stay, and ids that are
    /// gone end (reported once, at their last position). Extra fingers past <see cref="MaxTouches"/> are ignored.
    /// </summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> points)
    {
        var n = 0;
        for (var i = 0; i < points.Length && n < MaxTouches; i++)
        {
            var p = points[i];
            var before = IndexOfLive(p.FingerId);
            if (before < 0)
            {
                _touches[n++] = new Touch(p.FingerId, p.Position, Vector2.Zero, TouchPhase.Began);
            }
            else
            {
                var delta = p.Position - _live[before].Position;
                _touches[n++] = new Touch(p.FingerId, p.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
        }
        var liveNow = n;
        for (var i = 0; i < _liveCount && n < MaxTouches; i++)
        {
            var old = _live[i];
            if (!Contains(points, old.FingerId))
            {
                _touches[n++] = new Touch(old.FingerId, old.Position, Vector2.Zero, TouchPhase.Ended);
            }
        }
        TouchCount = n;
        _liveCount = liveNow;
        for (var i = 0; i < liveNow; i++)
        {
            _live[i] = new TouchPoint(_touches[i].FingerId, _touches[i].Position);
        }
    }

    /// <summary>Test: next frame the primary pointer goes down at a canvas point.</summary>
    public void SimulatePress(Vector2 at) => _simulated.Enqueue(new Simulated(SimKind.Pointer, at, true, default, 0f, null));

    /// <summary>Test: next frame the primary pointer moves (keeping its button as it is).</summary>
    public void SimulateMove(Vector2 to) => _simulated.Enqueue(new Simulated(SimKind.Move, to, false, default, 0f, null));

    /// <summary>Test: next frame the primary pointer goes up where it is.</summary>
    public void SimulateRelease() => _simulated.Enqueue(new Simulated(SimKind.Release, default, false, default, 0f, null));

    /// <summary>Test: a press at a point next frame and its release the frame after.</summary>
    public void SimulateTap(Vector2 at)
    {
        SimulatePress(at);
        SimulateRelease();
    }

    /// <summary>Test: next frame a key goes down (and is released the frame after that).</summary>
    public void SimulateKey(Key key) => _simulated.Enqueue(new Simulated(SimKind.Key, default, false, key, 0f, null));

    /// <summary>Test: next frame a key goes down while another (a shift) is held; both are released the frame after.</summary>
    public void SimulateKey(Key key, Key heldWith) =>
        _simulated.Enqueue(new Simulated(SimKind.Key, default, false, key, 0f, null, heldWith));

    /// <summary>Test: next frame the wheel turns with the pointer at a point.</summary>
    public void SimulateWheel(float notches, Vector2 at) => _simulated.Enqueue(new Simulated(SimKind.Wheel, at, false, default, notches, null));

    /// <summary>Test: next frame these fingers are on the screen (none lifts them all).</summary>
    public void SimulateTouches(params TouchPoint[] points) => _simulated.Enqueue(new Simulated(SimKind.Touches, default, false, default, 0f, points));

    /// <summary>Simulated events not yet applied.</summary>
    public int PendingSimulated => _simulated.Count;

    private void Apply(Simulated s)
    {
        switch (s.Kind)
        {
            case SimKind.Pointer:
                _simulatedPointer = s.Position;
                SetPointer(s.Position, s.Held);
                break;
            case SimKind.Move:
                _simulatedPointer = s.Position;
                SetPointer(s.Position, PointerHeld);
                break;
            case SimKind.Release:
                SetPointer(_simulatedPointer, false);
                break;
            case SimKind.Key:
                if (s.HeldWith is { } with)
                {
                    SetKey(with, true);
                }
                SetKey(s.Key, true);
                _simulatedKeyHeld = true;
                break;
            case SimKind.Wheel:
                _simulatedPointer = s.Position;
                SetPointer(s.Position, PointerHeld);
                AddWheel(s.Wheel);
                break;
            case SimKind.Touches:
                SetTouches(s.Touches ?? []);
                break;
        }
    }

    private void DropEndedTouches()
    {
        // Fingers that ended last frame are gone; the rest stay as they were until the host says otherwise.
        var n = 0;
        for (var i = 0; i < TouchCount; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }
            _touches[n++] = t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary };
        }
        TouchCount = n;
    }

    private int IndexOfLive(int fingerId)
    {
        for (var i = 0; i < _liveCount; i++)
        {
            if (_live[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool Contains(ReadOnlySpan<TouchPoint> points, int fingerId)
    {
        foreach (var p in points)
        {
            if (p.FingerId == fingerId)
            {
                return true;
            }
        }
        return false;
    }

    private enum SimKind
    {
        Pointer,
        Move,
        Release,
        Key,
        Wheel,
        Touches,
    }

    private enum HostKind
    {
        KeyPress,
        Key,
        Pointer,
    }

    private readonly record struct HostEvent(HostKind Kind, Key Key, bool Down, Vector2 Position);

    private readonly record struct Simulated(SimKind Kind, Vector2 Position, bool Held, Key Key, float Wheel, TouchPoint[]? Touches, Key? HeldWith = null);
}
