using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>The base of every window.</summary>
public class BaseWindow : Component
{
    /// <summary>Set by the first deactivation; button handlers ignore presses once set.</summary>
    protected bool _isDeactiveted;

    /// <summary>Raised when the window has finished closing.</summary>
    public event Action? onHide;

    /// <summary>Prepares a newly made window.</summary>
    public virtual void init(object[] prms)
    {
    }

    /// <summary>Opens the window.</summary>
    public void OnActivated()
    {
    }

    /// <summary>Opens the window, on top when <paramref name="ShowOnly"/> is set.</summary>
    public void OnActivated(bool ShowOnly)
    {
    }

    /// <summary>Closes the window.</summary>
    public void OnDeactivated(bool force)
    {
        onHide?.Invoke();
    }
}
