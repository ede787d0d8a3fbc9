using Quietbrook.Game.Core;

namespace Quietbrook.Game.Persistence;

/// <summary>Base of storage modules.</summary>
public class DatabaseManager : Imodule
{
    public virtual event Action? OnInit;

    public virtual void init() => OnInit?.Invoke();
}
