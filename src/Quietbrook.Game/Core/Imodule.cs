namespace Quietbrook.Game.Core;

/// <summary>A start-up module: begins with <see cref="init"/> and raises <see cref="OnInit"/> once, when ready.</summary>
public interface Imodule
{
    /// <summary>Raised once when the module is ready; may be raised inside <see cref="init"/> or later.</summary>
    event Action OnInit;

    /// <summary>Begins the module's start-up.</summary>
    void init();
}
