using Quietbrook.Game.Core;

namespace Quietbrook.Game.Content;

/// <summary>The configuration module: level scripts and advertisement units.</summary>
public sealed class Config : Imodule
{
    public event Action? OnInit;

    public void init() => OnInit?.Invoke();
}
