using Quietbrook.Platform.Input;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.UI;

/// <summary>"Support": says plainly that this is a game, not counselling, and where real help is now. Escape or the button closes it.</summary>
public class SupportWindow : BaseWindow
{
    public override bool handlesBackKey => true;

    public const string Title = "Need support?";

    public const string Text =
        "Quietbrook is a game, not counselling: its patients are written characters, and no one here can answer you.\n\n"
        + "If you are in danger, or might act on thoughts of suicide or self-harm, call your emergency number now: "
        + "112 in the EU, 999 in the UK, 911 in the US and Canada, 000 in Australia.\n\n"
        + "To talk to someone today, free and at any hour: call or text 988 in the US and Canada; "
        + "call Samaritans on 116 123 (UK, Ireland) or Lifeline on 13 11 14 (Australia). "
        + "Elsewhere, findahelpline.com lists your country's lines.";

    public const string CloseButton = "Back to the game";

    public const string HelplineButton = "Find a helpline";

    /// <summary>The international directory of helplines the button opens.</summary>
    public const string HelplineUrl = "https://findahelpline.com";

    /// <summary>The helpline button: the directory opens in the browser; the window stays.</summary>
    public void onClickHelpline()
    {
        if (_isDeactiveted)
        {
            return;
        }
        Runtime.GetService<AppHost>()?.OpenURL(HelplineUrl);
    }

    /// <summary>The button: back to the game.</summary>
    public void onClickClose()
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
            onClickClose();
        }
    }
}
