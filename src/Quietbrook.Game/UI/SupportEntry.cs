using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;
using Button = Quietbrook.Platform.UI.Button;

namespace Quietbrook.Game.UI;

/// <summary>The options' "Need support?" row (made with the other rows): opens the support window over the options.</summary>
public static class SupportEntry
{
    public const string Caption = "Need support?";
    public const string ObjectName = "NeedSupport";

    /// <summary>Opens the support window on top of whatever is up.</summary>
    public static void Open(Runtime runtime)
    {
        if (ScreenPresses.TopWindow(runtime) is SupportWindow)
        {
            return;
        }
        runtime.Find("PopUpManager")?.GetComponent<PopUpManager>()?.ShowOnly(FactoryPanel.SUPPORT, false, null, []);
    }
}
