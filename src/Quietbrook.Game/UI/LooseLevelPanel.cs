using System.Collections;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.UI;

/// <summary>"LooseLevel": shown when a level is failed; it continues the level after a rewarded video, or gives up and replays it.</summary>
public class LooseLevelPanel : BaseWindow
{
    /// <summary>The notice shown when no rewarded video can be played.</summary>
    public const string AdsUnavailableText = "Ads are temporarily unavailable";

    /// <summary>What the player can do instead, said under the notice.</summary>
    public const string AdsUnavailableWayOn = "You can start the conversation over.";

    /// <summary>The continue button.</summary>
    public SceneObject? buttonContinue;

    private AdManager? adManager;
    private AttentionPulse? tweenButton;
    private PopUpManager? popUpManager;
    private BaseWindow? loader;

    public override void init(object[] prms)
    {
        base.init(prms);
        tweenButton = Moves() ? AttentionPulse.OnButton(this, buttonContinue, 1.1f) : null;
        popUpManager = Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        adManager = GameManager.Instance.adManager;
        if (adManager != null)
        {
            adManager.reward.onReward += RewardAdShow_onReward;
            adManager.reward.onErrorAd += Reward_onErrorAd;
            adManager.reward.onRewardClose += Reward_onRewardClose;
        }
    }

    /// <summary>The continue button: the loader opens on top and the rewarded video is asked for.</summary>
    public void onClickContinue()
    {
        if (_isDeactiveted)
        {
            return;
        }
        loader = popUpManager?.ShowOnly(FactoryPanel.LOADER, false, null, []);
        var reward = adManager?.reward;
        AnalyticsManager.LogEvent(AnalyticsEvents.ShowRewardedAd, AnalyticsEvents.Ad(reward?.adUnitId ?? ""));
        if (reward != null)
        {
            reward.show();
        }
        else
        {
            Reward_onErrorAd();
        }
    }

    /// <summary>The give-up button: the level is replayed from its start.</summary>
    public void onClickNoThanks()
    {
        if (_isDeactiveted)
        {
            return;
        }
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(GameEvents.ONNOTHNAKS, false, null);
        OnDeactivated(false);
    }

    private void Reward_onErrorAd()
    {
        CloseLoader();
        popUpManager?.ShowOnly(FactoryPanel.PopUpText, false, null, [AdsUnavailableText, AdsUnavailableWayOn]);
    }

    private void Reward_onRewardClose() => CloseLoader();

    private void RewardAdShow_onReward()
    {
        removeListenerAd();
        Runtime.Dispatcher.Post(RewardHealthAndTimeToContinue());
    }

    private IEnumerator RewardHealthAndTimeToContinue()
    {
        yield return Wait.EndOfFrame;
        // The reward comes while the video still plays: the conversation goes on once it has been
        // closed, so nothing of it is added, shown or said behind the ad.
        while (this != null && AdLayer.Of(Runtime)?.fullScreen is { Closed: false })
        {
            yield return null;
        }
        if (this == null)
        {
            yield break;
        }
        CloseLoader();
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(GameEvents.CONTINUE, false, null);
        OnDeactivated(false);
    }

    private void CloseLoader()
    {
        if (loader != null)
        {
            loader.OnDeactivated(true);
        }
        loader = null;
    }

    public override void removeListener()
    {
        base.removeListener();
        removeListenerAd();
        tweenButton?.End();
    }

    /// <summary>Takes the three handlers off the rewarded controller.</summary>
    public void removeListenerAd()
    {
        if (adManager == null)
        {
            return;
        }
        adManager.reward.onReward -= RewardAdShow_onReward;
        adManager.reward.onErrorAd -= Reward_onErrorAd;
        adManager.reward.onRewardClose -= Reward_onRewardClose;
    }

    protected override void OnDestroy()
    {
        // The controller lives for the whole run; a window that went without closing must not hear it.
        removeListenerAd();
    }
}
