using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>
/// "OfferMoreLevels": thanks an offer-wall player at a milestone when levels remain. Either button
/// reports the offer (the loader stays up for the whole postback) and then moves on to the next
/// level; the second also opens the companion application.
/// </summary>
public class OfferMoreLevels : OfferWindow
{
    /// <summary>Shows the loader on top and makes the postback; the press decides what follows it.</summary>
    public void createOffer() => ShowLoaderForNewPostback();

    /// <summary>Reports the offer, then the next level.</summary>
    public void onClickPlay()
    {
        if (_isDeactiveted)
        {
            return;
        }
        createOffer();
        clientApi!.onGetOffer += ClientApi_onGetOfferPlay;
        clientApi.createOffer();
    }

    /// <summary>Reports the offer, then the next level and the companion application.</summary>
    public void onClickOtherGanme()
    {
        if (_isDeactiveted)
        {
            return;
        }
        createOffer();
        clientApi!.onGetOffer += ClientApi_onGetOfferClickOtherGame;
        clientApi.createOffer();
    }

    private void ClientApi_onGetOfferPlay()
    {
        clientApi!.onGetOffer -= ClientApi_onGetOfferPlay;
        CloseLoader();
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(GameEvents.LOADNEXTLEVEL, false, null);
        CloseSelf();
    }

    private void ClientApi_onGetOfferClickOtherGame()
    {
        CloseLoader();
        clientApi!.onGetOffer -= ClientApi_onGetOfferClickOtherGame;
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(GameEvents.LOADNEXTLEVEL, false, null);
        CloseSelf();
        GameManager.Instance.adManager?.launch();
    }

    private void CloseSelf()
    {
        // The scene may have gone while the postback ran.
        if (this != (Component?)null)
        {
            OnDeactivated(false);
        }
    }
}
