using System.Collections.Concurrent;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Services.Ads;

/// <summary>
/// One background thread that runs SDK callbacks, as a real SDK calls back off the main thread.
/// <see cref="RunAll"/> waits until the batch has run, so what the callbacks post reaches the
/// dispatcher in the same frame on every run.
/// </summary>
internal sealed class CallbackWorker : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _done = new(false);
    private readonly List<Action> _batch = new();
    private readonly Action _runBatch;

    public CallbackWorker()
    {
        _runBatch = RunBatch;
        _thread = new Thread(Loop) { IsBackground = true, Name = "ad-callbacks" };
        _thread.Start();
    }

    /// <summary>The worker's managed thread id.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Runs the callbacks on the worker, in order, and returns when the last has run.</summary>
    public void RunAll(List<Action> callbacks)
    {
        if (callbacks.Count == 0)
        {
            return;
        }
        _batch.Clear();
        _batch.AddRange(callbacks);
        _done.Reset();
        _work.Add(_runBatch);
        _done.Wait();
    }

    private void RunBatch()
    {
        foreach (var c in _batch)
        {
            try
            {
                c();
            }
            catch (Exception e)
            {
                Log.Error($"An ad callback failed: {e}");
            }
        }
        _done.Set();
    }

    private void Loop()
    {
        try
        {
            foreach (var w in _work.GetConsumingEnumerable())
            {
                w();
            }
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose() => _work.CompleteAdding();
}
