using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>The press feedback of the game's buttons: a click sound, a jelly press, then the click event.</summary>
public class ButtonSound : Component
{
    /// <summary>Raised near the end of the press animation.</summary>
    public UiEvent m_OnClick { get; } = new();

    /// <summary>Removes every listener added at run time.</summary>
    public void RemoveAllListener() => m_OnClick.RemoveAllListeners();
}
