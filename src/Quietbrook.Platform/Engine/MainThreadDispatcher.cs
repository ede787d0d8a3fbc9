using System.Collections;
using System.Collections.Concurrent;

namespace Quietbrook.Platform.Engine;

/// <summary>
/// Work posted from any thread, run on the main thread during the next frame's dispatcher step,
/// in the order it was posted. Work posted while the step runs waits for the next frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<object> _queue = new();
    private readonly Runtime _runtime;

    internal MainThreadDispatcher(Runtime runtime) => _runtime = runtime;

    /// <summary>Queues an action.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>Queues a routine; it starts during the dispatcher step, owned by no component.</summary>
    public void Post(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _queue.Enqueue(routine);
    }

    /// <summary>Number of items waiting.</summary>
    public int Pending => _queue.Count;

    internal void RunPending()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                if (item is Action a)
                {
                    a();
                }
                else
                {
                    _runtime.Routines.Start((IEnumerator)item, null);
                }
            }
            catch (Exception e)
            {
                Log.Error($"Posted work failed: {e}");
            }
        }
    }
}
