using Quietbrook.Game.Gameplay;
using Quietbrook.Platform.Input;

namespace Quietbrook.Game.UI;

/// <summary>"Support": says plainly that this is a game, not counselling, and where real help is now. Escape or the button closes it.</summary>
public class SupportWindow : BaseWindow
{
    public override bool handlesBackKey => true;

    public const string Title = "Need support?";

    public const string Text =
        "Quietbrook is a game, not counselling. Its patients are written characters, and no one here can answer you.\n\n"
        + "If you are in danger, or might act on thoughts of suicide or self-harm, call your local emergency number now.\n\n"
        + "To talk to someone today, contact a crisis line in your country: many answer at any hour, free. "
        + "Your doctor can also help, and so can telling someone you trust.";

    public const string CloseButton = "Back to the game";

    /// <summary>The button: back to the game.</summary>
    public void onClickClose()
    {
        if (_isDeactiveted)
        {
            return;
        }
        OnDeactivated(false);
    }

    protected override void Update()
    {
        base.Update();
        if (IsOpen && !IsDeactivated && ScreenPresses.TopWindow(runtime) == this
            && runtime.GetService<InputState>()?.backPressed == true)
        {
            onClickClose();
        }
    }
}
