namespace Quietbrook.Game.Core;

/// <summary>
/// String-named events with ordered listeners. Parts that do not know each other signal through one
/// of these (the game manager's global one); events never bubble anywhere and carry no payload.
/// </summary>
public class EventDispatcher
{
    /// <summary>
    /// A listener: one object's handler method. Two listeners made separately from the same object and
    /// method are equal, so adding the same handler twice keeps one.
    /// </summary>
    public delegate void EventDelegate(GameEvent e);

    // Created with the first listener and never dropped, so a dispatcher nobody listens to costs nothing.
    private Dictionary<string, List<EventDelegate>>? mEventListeners;

    /// <summary>Adds a listener at the end of the name's list, unless an equal one is already there.</summary>
    public void addEventListener(string type, EventDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(listener);
        mEventListeners ??= new Dictionary<string, List<EventDelegate>>(StringComparer.Ordinal);
        if (mEventListeners.TryGetValue(type, out var list))
        {
            if (!list.Contains(listener))
            {
                list.Add(listener);
            }
            return;
        }
        mEventListeners[type] = new List<EventDelegate> { listener };
    }

    /// <summary>Removes an equal listener from the name's list; the (possibly empty) list stays.</summary>
    public void removeEventListener(string type, EventDelegate listener)
    {
        if (mEventListeners == null || type == null || !mEventListeners.TryGetValue(type, out var list) || list.Count == 0)
        {
            return;
        }
        var at = list.IndexOf(listener);
        if (at < 0)
        {
            return;
        }
        // A dispatch of this name may be walking the list right now: give the map a new list and
        // leave the walked one untouched, so that dispatch calls exactly the listeners it began with.
        var kept = new List<EventDelegate>(list);
        kept.RemoveAt(at);
        mEventListeners[type] = kept;
    }

    /// <summary>Removes the listeners of one name, or of every name when <paramref name="type"/> is null or empty.</summary>
    public void removeEventListeners(string? type = null)
    {
        if (mEventListeners == null)
        {
            return;
        }
        if (string.IsNullOrEmpty(type))
        {
            mEventListeners.Clear();
            return;
        }
        // A name nobody listens to removes nothing; it must not wipe the other names' listeners.
        mEventListeners.Remove(type);
    }

    /// <summary>True when at least one listener is registered for the name.</summary>
    public bool hasEventListener(string type) =>
        mEventListeners != null && type != null && mEventListeners.TryGetValue(type, out var list) && list.Count > 0;

    /// <summary>
    /// Calls the listeners of the event's name with this dispatcher as its target; a target the record
    /// already had is put back afterwards.
    /// </summary>
    public void dispatchEvent(GameEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!e.bubbles() && (mEventListeners == null || !mEventListeners.ContainsKey(e.type())))
        {
            return;
        }
        var previous = e.target();
        e.setTarget(this);
        invokeEvent(e);
        if (previous != null)
        {
            e.setTarget(previous);
        }
    }

    /// <summary>
    /// Calls the listeners present when the dispatch begins, in order; a listener added meanwhile waits
    /// for the next dispatch. Returns whether propagation was stopped.
    /// </summary>
    protected internal bool invokeEvent(GameEvent e)
    {
        if (mEventListeners == null || !mEventListeners.TryGetValue(e.type(), out var list) || list.Count == 0)
        {
            return false;
        }
        e.setCurrentTarget(this);
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            list[i](e);
            if (e.stopsImmediatePropagation())
            {
                return true;
            }
        }
        return e.stopsPropagation();
    }

    /// <summary>
    /// Dispatches a pooled record of the name. A name without listeners that does not bubble takes no
    /// record and calls nobody. A listener that throws ends the dispatch; its record is not reused.
    /// </summary>
    public void dispatchEventWith(string type, bool bubbles = false, object? data = null)
    {
        if (!bubbles && !hasEventListener(type))
        {
            return;
        }
        var e = GameEvent.fromPool(type, bubbles, data);
        dispatchEvent(e);
        GameEvent.toPool(e);
    }
}
