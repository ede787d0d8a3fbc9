using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// A click-style event without arguments. It holds the scene's bindings (made when a scene is
/// built, never removed by code) and listeners added at run time; invoking runs the bindings, then
/// the run-time listeners, each in the order added. A listener that throws is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _bindings = new();
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = new Action[4];

    /// <summary>Adds a scene binding; <see cref="RemoveAllListeners"/> leaves these alone.</summary>
    public void AddBinding(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add(call);
    }

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
    }

    /// <summary>Removes the last-added run-time listener equal to this one, if any.</summary>
    public void RemoveListener(Action call)
    {
        var i = _listeners.LastIndexOf(call);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    /// <summary>Removes every run-time listener; the scene bindings stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Number of scene bindings.</summary>
    public int BindingCount => _bindings.Count;

    /// <summary>Number of run-time listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls the bindings and then the listeners present when the call starts.</summary>
    public void Invoke()
    {
        var n = _bindings.Count + _listeners.Count;
        if (n == 0)
        {
            return;
        }
        // A listener may add or remove listeners (or invoke again): work from a copy.
        var calls = _snapshot;
        _snapshot = Array.Empty<Action>();
        if (calls.Length < n)
        {
            calls = new Action[Math.Max(n, calls.Length * 2)];
        }
        _bindings.CopyTo(calls, 0);
        _listeners.CopyTo(calls, _bindings.Count);
        try
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    calls[i]();
                }
                catch (Exception e)
                {
                    Log.Error($"A UI event listener failed: {e}");
                }
            }
        }
        finally
        {
            Array.Clear(calls, 0, n);
            if (_snapshot.Length < calls.Length)
            {
                _snapshot = calls;
            }
        }
    }
}
