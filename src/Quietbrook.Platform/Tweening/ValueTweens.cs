using System.Numerics;

namespace Quietbrook.Platform.Tweening;

/// <summary>Tweens one float from the value it finds to an end value.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _end;
    private float _start;

    internal FloatTween(object? target, Func<float> get, Action<float> set, float end, float duration)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        _end = end;
    }

    protected override void Begin() => _start = _get();

    protected override void Apply(float eased) =>
        _set(eased >= 1f ? _end : eased <= 0f ? _start : _start + (_end - _start) * eased);
}

/// <summary>Tweens a vector from the value it finds to an end value; a mask leaves chosen axes alone.</summary>
public sealed class VectorTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _end;
    private readonly Vector3 _mask;
    private Vector3 _start;

    internal VectorTween(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, Vector3 mask)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _mask = mask;
    }

    protected override void Begin() => _start = _get();

    protected override void Apply(float eased)
    {
        var goal = eased >= 1f ? _end : eased <= 0f ? _start : _start + (_end - _start) * eased;
        // Axes outside the mask keep whatever value they have now.
        var now = _get();
        _set(new Vector3(
            _mask.X != 0f ? goal.X : now.X,
            _mask.Y != 0f ? goal.Y : now.Y,
            _mask.Z != 0f ? goal.Z : now.Z));
    }
}

/// <summary>Shakes a vector around its start value and returns to it: vibrations that fade over the duration.</summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchTween(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        _punch = punch;
        _vibrato = vibrato < 1 ? 1 : vibrato;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEase(Ease.Linear);
    }

    protected override void Begin() => _start = _get();

    protected override void Apply(float eased)
    {
        if (eased <= 0f || eased >= 1f)
        {
            _set(_start);
            return;
        }
        var wave = MathF.Sin(eased * _vibrato * MathF.PI);
        if (wave < 0f)
        {
            wave *= _elasticity;
        }
        _set(_start + _punch * (wave * (1f - eased)));
    }

    protected override void LoopRestarted() => _set(_start);
}
