namespace Quietbrook.Game.Core;

/// <summary>String-named events with ordered listeners (filled in with the event system).</summary>
public class EventDispatcher
{
    /// <summary>Dispatches an event by name.</summary>
    public void dispatchEventWith(string type, bool bubbles, object? data)
    {
    }
}
