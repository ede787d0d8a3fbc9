namespace Quietbrook.Platform.Storage;

/// <summary>
/// The one thread that writes the game's files (the save, the preferences), so a write's flushes to
/// the disk never cost the main thread a frame. Writes run one at a time in the order they were
/// first asked for; a write asked for again under the same key while its earlier request still
/// waits replaces it, so a burst of changes becomes one write, and that write is the newest. A
/// write that has started always finishes: what a kill can lose is a write still waiting.
/// </summary>
public sealed class StorageWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly LinkedList<(string key, Action write)> _waiting = new();
    private readonly Dictionary<string, LinkedListNode<(string key, Action write)>> _byKey = new(StringComparer.Ordinal);
    private readonly Thread _thread;
    private bool _busy;
    private bool _stopping;

    public StorageWriter()
    {
        _thread = new Thread(Run) { Name = "Quietbrook storage writer", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Called on the writer's thread just before each write starts (tests hold the writer there).</summary>
    public Action<string>? BeforeWrite { get; set; }

    /// <summary>Writes done so far (each coalesced burst counts once).</summary>
    public long WritesDone { get; private set; }

    /// <summary>
    /// Queues a write under a key. The write runs on the writer's thread and reports its own
    /// failures (an exception escaping it is dropped: the next request under the key tries again).
    /// A write asked for once the writer has closed is not lost: it runs at once, on the caller's
    /// thread, after the writer's last write.
    /// </summary>
    public void Submit(string key, Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (_gate)
        {
            if (!_stopping)
            {
                if (_byKey.TryGetValue(key, out var node))
                {
                    node.Value = (key, write);
                    return;
                }
                _byKey[key] = _waiting.AddLast((key, write));
                Monitor.PulseAll(_gate);
                return;
            }
        }
        _thread.Join();
        Write(key, write);
    }

    /// <summary>Waits until every write asked for so far is on the disk (or has failed and said so).</summary>
    public void Flush()
    {
        if (Thread.CurrentThread == _thread)
        {
            return;
        }
        lock (_gate)
        {
            while (_waiting.Count > 0 || _busy)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Writes what is still waiting, then ends the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    private void Write(string key, Action write)
    {
        try
        {
            BeforeWrite?.Invoke(key);
            write();
        }
        catch (Exception)
        {
            // Each write says why it failed itself; the writer goes on with the next.
        }
    }

    private void Run()
    {
        while (true)
        {
            (string key, Action write) next;
            lock (_gate)
            {
                while (_waiting.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                if (_waiting.Count == 0)
                {
                    Monitor.PulseAll(_gate);
                    return;
                }
                next = _waiting.First!.Value;
                _waiting.RemoveFirst();
                _byKey.Remove(next.key);
                _busy = true;
            }
            Write(next.key, next.write);
            lock (_gate)
            {
                _busy = false;
                WritesDone++;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
