using Quietbrook.Game.Core;

namespace Quietbrook.Game.UI;

/// <summary>"NoMoreLevels": shown when the last level has been won; its button opens the companion app. The window stays.</summary>
public class NoMoreLevels : BaseWindow
{
    /// <summary>Its button: the advertising module opens the companion app.</summary>
    public void OnClickOtherGame() => GameManager.Instance.adManager?.launch();
}
