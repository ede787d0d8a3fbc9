using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>What the two offer windows share: the loader over them while the postback runs, and the postback.</summary>
public abstract class OfferWindow : BaseWindow
{
    /// <summary>The loader shown while the postback runs.</summary>
    public BaseWindow? loader;

    /// <summary>The scene's pop-up manager.</summary>
    public PopUpManager? popUpManager;

    /// <summary>The postback of the last press.</summary>
    public ClientApi? clientApi;

    public override void init(object[] prms)
    {
        base.init(prms);
        popUpManager = Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
    }

    /// <summary>Shows the loader on top and makes a new postback, not yet started.</summary>
    protected void ShowLoaderForNewPostback()
    {
        loader = popUpManager?.ShowOnly(FactoryPanel.LOADER, false, null, []);
        clientApi = new ClientApi();
    }

    /// <summary>Closes the loader at once, if it is still there.</summary>
    protected void CloseLoader()
    {
        if (loader != null && loader != (Component?)null)
        {
            loader.OnDeactivated(true);
        }
        loader = null;
    }
}
