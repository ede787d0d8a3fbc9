using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.UI;

/// <summary>
/// "NoMoreLevels": every patient has been heard. The game ends somewhere from here: the past
/// conversations can be read again, the patients met again from the first (the save keeps the
/// finished game), the game left, or the companion app's store page opened.
/// </summary>
public class NoMoreLevels : BaseWindow
{
    /// <summary>Opens the companion application, or its store page.</summary>
    public void OnClickOtherGame() => GameManager.Instance.adManager?.launch();

    /// <summary>Opens the list of past conversations over this window.</summary>
    public void OnClickReadAgain()
    {
        if (_isDeactiveted)
        {
            return;
        }
        runtime.Find("PopUpManager")?.GetComponent<PopUpManager>()?.ShowOnly(FactoryPanel.PAST_CONVERSATIONS, false, null, []);
    }

    /// <summary>Meets every patient again from the first; the saved level stays where the finished game put it.</summary>
    public void OnClickStartAgain()
    {
        var board = runtime.Find("Board")?.GetComponent<Board>();
        if (_isDeactiveted || board == null)
        {
            return;
        }
        OnDeactivated(false);
        runtime.Find(StartLevelPanel.MainCameraName)?.GetComponent<MotionCamera>()?.init();
        board.ReplayFromFirst();
    }

    /// <summary>Leaves the game.</summary>
    public void OnClickLeave() => LeaveGame("the last window");
}
