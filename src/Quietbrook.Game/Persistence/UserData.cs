using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;

namespace Quietbrook.Game.Persistence;

/// <summary>The player's progress.</summary>
public class UserData : Imodule
{
    public int level = 1;
    public ReffererInfo reffererInfo = new();

    public event Action? OnInit;

    public void init() => OnInit?.Invoke();
}
