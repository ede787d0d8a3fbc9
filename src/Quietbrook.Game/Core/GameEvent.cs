using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Core;

/// <summary>
/// The record a listener receives. Records are recycled: a listener must not keep one after it
/// returns, because the next dispatch reuses it.
/// </summary>
public class GameEvent
{
    // One pool per runtime: the game has one runtime for the whole process, and tests that each make
    // their own stay apart. Without a runtime (a bare dispatcher) the records share one fallback pool.
    private static Stack<GameEvent> sEventPool => Pool.records;

    private static EventPool Pool
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime == null)
            {
                return FallbackPool;
            }
            var pool = runtime.GetSingleton<EventPool>();
            if (pool == null)
            {
                pool = new EventPool();
                runtime.SetSingleton(pool);
            }
            return pool;
        }
    }

    private static readonly EventPool FallbackPool = new();

    private EventDispatcher? mTarget;
    private EventDispatcher? mCurrentTarget;
    private string mType;
    private bool mBubbles;
    private bool mStopsPropagation;
    private bool mStopsImmediatePropagation;
    private object? mData;

    /// <summary>A fresh record of a name; targets and stop flags clear.</summary>
    public GameEvent(string type, bool bubbles = false, object? data = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        mType = type;
        mBubbles = bubbles;
        mData = data;
    }

    /// <summary>Marks the event as stopped; every listener still runs.</summary>
    public void stopPropagation() => mStopsPropagation = true;

    /// <summary>Stops the dispatch after the current listener.</summary>
    public void stopImmediatePropagation()
    {
        mStopsPropagation = true;
        mStopsImmediatePropagation = true;
    }

    /// <summary>Whether the sender asked for bubbling.</summary>
    public bool bubbles() => mBubbles;

    /// <summary>The dispatcher the event was dispatched on.</summary>
    public EventDispatcher? target() => mTarget;

    /// <summary>The dispatcher whose listeners are being called.</summary>
    public EventDispatcher? currentTarget() => mCurrentTarget;

    /// <summary>The event name.</summary>
    public string type() => mType;

    /// <summary>The payload; no event of the game carries one.</summary>
    public object? data() => mData;

    /// <summary>Sets the target; used by the dispatcher.</summary>
    public void setTarget(EventDispatcher? value) => mTarget = value;

    /// <summary>Sets the current target; used by the dispatcher.</summary>
    public void setCurrentTarget(EventDispatcher? value) => mCurrentTarget = value;

    /// <summary>Sets the payload.</summary>
    public void setData(object? value) => mData = value;

    /// <summary>True once propagation was stopped.</summary>
    public bool stopsPropagation() => mStopsPropagation;

    /// <summary>True once immediate propagation was stopped.</summary>
    public bool stopsImmediatePropagation() => mStopsImmediatePropagation;

    /// <summary>A record ready for use: the top of the pool, reset, or a new one when the pool is empty.</summary>
    public static GameEvent fromPool(string type, bool bubbles = false, object? data = null)
    {
        var pool = Pool;
        pool.handedOut++;
        return pool.records.Count > 0 ? pool.records.Pop().reset(type, bubbles, data) : new GameEvent(type, bubbles, data);
    }

    /// <summary>Gives a record back; its targets and payload are dropped, name and flags wait for the next reset.</summary>
    public static void toPool(GameEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.mTarget = null;
        e.mCurrentTarget = null;
        e.mData = null;
        sEventPool.Push(e);
    }

    /// <summary>Prepares the record for reuse and returns it.</summary>
    public GameEvent reset(string type, bool bubbles = false, object? data = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        mType = type;
        mBubbles = bubbles;
        mData = data;
        mTarget = null;
        mCurrentTarget = null;
        mStopsPropagation = false;
        mStopsImmediatePropagation = false;
        return this;
    }

    /// <summary>Records ready for reuse (for tests and diagnostics).</summary>
    internal static int pooledCount => sEventPool.Count;

    /// <summary>Records handed out by <see cref="fromPool"/> so far, reused or new (for tests and diagnostics).</summary>
    internal static int handedOutCount => Pool.handedOut;

    private sealed class EventPool
    {
        public readonly Stack<GameEvent> records = new();
        public int handedOut;
    }
}
