using Quietbrook.Game.Core;

namespace Quietbrook.Game.Ads;

/// <summary>The advertising module.</summary>
public sealed class AdManager : Imodule
{
    public event Action? OnInit;

    public void init() => OnInit?.Invoke();

    /// <summary>Fetches the advertising identifier when it is still empty.</summary>
    public void checkADID()
    {
    }
}
