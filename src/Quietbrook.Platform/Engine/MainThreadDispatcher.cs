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
    // Set by every post, so a host waiting between frames wakes for it at once. A wait handle
    // blocks at once: a slim semaphore spins (yielding the processor thousands of times a second)
    // before it sleeps, and a still screen waits here some sixty times a second.
    private readonly AutoResetEvent _posted = new(false);

    internal MainThreadDispatcher(Runtime runtime) => _runtime = runtime;

    /// <summary>Queues an action.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
        Signal();
    }

    /// <summary>Queues a routine; it starts during the dispatcher step, owned by no component.</summary>
    public void Post(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _queue.Enqueue(routine);
        Signal();
    }

    /// <summary>
    /// Waits until work is posted or the time is up; true when work is waiting. A host that has
    /// nothing to draw waits here between frames.
    /// </summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!_queue.IsEmpty)
        {
            return true;
        }
        if (timeout > TimeSpan.Zero)
        {
            _posted.WaitOne(timeout);
        }
        return !_queue.IsEmpty;
    }

    // An event already set stays set: one wake is enough for any number of posts.
    private void Signal() => _posted.Set();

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
