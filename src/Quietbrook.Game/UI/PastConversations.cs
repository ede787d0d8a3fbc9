using Quietbrook.Platform.Input;

namespace Quietbrook.Game.UI;

/// <summary>
/// "PastConversations", over the last window: one button per patient, each opening that
/// conversation's review (as played this run, else as it goes when the patient is listened to
/// well), and a way back. Escape closes it.
/// </summary>
public class PastConversations : BaseWindow
{
    public override bool handlesBackKey => true;

    public const string Title = "Read a conversation again";
    public const string BackButton = "Back";

    /// <summary>Opens the review of one patient's conversation over this window.</summary>
    public void onClickPatient(int level)
    {
        var board = ILevelBoard.Of(Runtime);
        if (_isDeactiveted || board == null)
        {
            return;
        }
        Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>()?.ShowOnly(FactoryPanel.REVIEW, false, null, [board.RecordOf(level)]);
    }

    /// <summary>Back to the last window.</summary>
    public void onClickBack()
    {
        if (_isDeactiveted)
        {
            return;
        }
        OnDeactivated(false);
    }

    public override void Update()
    {
        base.Update();
        if (BackPressedOnTop())
        {
            onClickBack();
        }
    }
}
