using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>
/// "OfferNoMoreLevels": thanks an offer-wall player at a milestone when no level remains. Its
/// button reports the offer (the loader stays up for the whole postback), then the no-more-levels
/// window follows and the companion application opens.
/// </summary>
public class OfferNoLevels : OfferWindow
{
    /// <summary>Shows the loader on top and starts the postback.</summary>
    public void createOffer()
    {
        ShowLoaderForNewPostback();
        clientApi!.onGetOffer += ClientApi_onGetOffer;
        clientApi.createOffer();
    }

    /// <summary>The button: reports the offer.</summary>
    public void onClickOtherGame()
    {
        // Once the postback has ended this window fades out under the no-more-levels window; a
        // press then would report the same milestone a second time.
        if (_isDeactiveted || clientApi != null)
        {
            return;
        }
        createOffer();
    }

    private void ClientApi_onGetOffer()
    {
        CloseLoader();
        popUpManager?.show(FactoryPanel.NO_LEVELS, false, null, []);
        GameManager.Instance.adManager?.launch();
    }
}
