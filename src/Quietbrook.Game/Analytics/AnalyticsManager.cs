using Quietbrook.Game.Core;

namespace Quietbrook.Game.Analytics;

/// <summary>The analytics module.</summary>
public sealed class AnalyticsManager : Imodule
{
    public event Action? OnInit;

    public void init() => OnInit?.Invoke();
}
