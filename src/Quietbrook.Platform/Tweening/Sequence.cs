namespace Quietbrook.Platform.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Appended items follow each other; a joined tween
/// starts with the item appended before it. A sequence is paused until <see cref="Tween.Play"/>,
/// runs linearly as a whole, and completes after every item in it has completed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _lastStart;

    internal Sequence(object? target) : base(target, 0f)
    {
        IsPlaying = false;
        SetEase(Ease.Linear);
    }

    /// <summary>Puts a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        _lastStart = Duration;
        return Insert(_lastStart, tween);
    }

    /// <summary>Starts a tween together with the item appended last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Puts a tween at a time on the timeline.</summary>
    public Sequence Insert(double atSeconds, Tween tween)
    {
        Adopt(tween);
        _items.Add(new Item(tween, null, atSeconds));
        Duration = (float)Math.Max(Duration, atSeconds + tween.TotalDuration);
        return this;
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs a callback at the end of the timeline as it stands now.</summary>
    public Sequence AppendCallback(Action callback)
    {
        _lastStart = Duration;
        _items.Add(new Item(null, callback, Duration));
        return this;
    }

    internal IEnumerable<Tween> Children
    {
        get
        {
            foreach (var i in _items)
            {
                if (i.Tween != null)
                {
                    yield return i.Tween;
                }
            }
        }
    }

    internal bool Holds(object target)
    {
        foreach (var i in _items)
        {
            if (i.Tween != null && (ReferenceEquals(i.Tween.Target, target) || (i.Tween is Sequence s && s.Holds(target))))
            {
                return true;
            }
        }
        return false;
    }

    private void Adopt(Tween tween)
    {
        if (tween.Parent != null || float.IsInfinity(tween.TotalDuration))
        {
            throw new InvalidOperationException("A tween can be in one sequence only, and endless tweens cannot be in one.");
        }
        tween.Parent = this;
        tween.IsPlaying = true;
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased)
    {
        var now = eased >= 1f ? Duration : eased * (double)Duration;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Start > now + 1e-6)
            {
                continue;
            }
            if (item.Tween is { } t)
            {
                if (!t.IsComplete)
                {
                    var local = Math.Min(now - item.Start, t.TotalDuration);
                    t.Advance(Math.Max(0.0, local - t.Elapsed));
                }
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                _items[i] = item;
                item.Callback!();
            }
        }
    }

    protected override void LoopRestarted()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Tween?.Rewind();
            item.Fired = false;
            _items[i] = item;
        }
    }

    private struct Item
    {
        public Item(Tween? tween, Action? callback, double start)
        {
            Tween = tween;
            Callback = callback;
            Start = start;
            Fired = false;
        }

        public Tween? Tween;
        public Action? Callback;
        public double Start;
        public bool Fired;
    }
}
