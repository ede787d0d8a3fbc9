using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>
/// The exit window and the pop-up manager that opens it, as the game manager carries them, and the
/// notice window through which the game tells the player what went wrong.
/// </summary>
public static class WindowParts
{
    extension(GameManager game)
    {
        /// <summary>The window manager used for the exit window; set by the scene.</summary>
        public PopUpManager? _popUpManager
        {
            get => game.Part<PopUpManager>("_popUpManager");
            set => game.SetPart("_popUpManager", value);
        }

        /// <summary>The exit window while it is open.</summary>
        public BaseWindow? _popUpShow
        {
            get => game.Part<BaseWindow>("_popUpShow");
            set => game.SetPart("_popUpShow", value);
        }

        /// <summary>The exit window has closed: it is forgotten and a fresh native advertisement loads for the next one.</summary>
        public void PopUpShow_onHide()
        {
            game._popUpShow = null;
            game.adManager?.AdNative.LoadAd();
        }
    }

    /// <summary>
    /// Shows a notice in the scene's notice window and says true, or says false when the scene has
    /// none (the start-up scenes' windows hold no notice).
    /// </summary>
    public static bool TellPlayer(Runtime runtime, string notice)
    {
        var popUps = runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        if (popUps == null || popUps.factory?.windowTemplates.Exists(t => t.Name == FactoryPanel.PopUpText) != true)
        {
            return false;
        }
        popUps.ShowOnly(FactoryPanel.PopUpText, false, null, [notice]);
        return true;
    }
}
