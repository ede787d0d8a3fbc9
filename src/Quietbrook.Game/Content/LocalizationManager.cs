using Quietbrook.Game.Core;

namespace Quietbrook.Game.Content;

/// <summary>The translation module.</summary>
public sealed class LocalizationManager : Imodule
{
    public event Action? OnInit;

    public void init() => OnInit?.Invoke();
}
