using System.Collections;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Skills;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.UI;

/// <summary>"WinLevel": shown when a level is won; its button plays an interstitial and then moves on to the next level.</summary>
public class WinLevelPanel : BaseWindow
{
    /// <summary>The next-level button.</summary>
    public SceneObject? ButtonNext;

    /// <summary>The window's line of text and the button's caption, if it has them.</summary>
    public Platform.UI.Text? bodyText;
    public Platform.UI.Text? buttonCaption;

    /// <summary>The line on first tries under the window's words (scene editor).</summary>
    public Platform.UI.Text? firstTriesText;

    /// <summary>What opens the first-tries line of a level won with no retry.</summary>
    public const string FirstTryWin = "A first-try win. ";

    /// <summary>The line and the caption after the last patient (scene editor).</summary>
    public string? lastText;
    public string? lastButton;

    private AdManager? adManager;

    // Set once the button has sent the player straight on: a second press in the same frame must not move on twice.
    private bool _goingOn;
    private BaseWindow? loader;
    private PopUpManager? popUpManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        soundOpenName = SoundManager.WIN_LEVEL_PANEL;
    }

    public override void init(object[] prms)
    {
        base.init(prms);
        if (Moves())
        {
            AttentionPulse.OnButton(this, ButtonNext, 1.1f);
        }
        LastWinWords();
        FirstTriesWords();
        adManager = GameManager.Instance.adManager;
        popUpManager = Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        if (adManager != null)
        {
            adManager.requestInterstitial.onCloseAd += RequestInterstitial_onCloseAd;
            adManager.requestInterstitial.onErrorAd += RequestInterstitial_onErrorAd;
        }
    }

    // How the conversation just won went at the first try; a win with no retry is named as such.
    private void FirstTriesWords()
    {
        if (firstTriesText == null)
        {
            return;
        }
        var played = ILevelBoard.Of(Runtime)?.played;
        if (played == null || played.lines.Count == 0)
        {
            firstTriesText.SceneObject.SetActive(false);
            return;
        }
        var profile = SkillsProfile.Of(played);
        firstTriesText.Value = (profile.firstTryWins > 0 ? FirstTryWin : "") + profile.FirstTriesLine();
    }

    // After the last patient nobody new is waiting: the window says it was the last.
    private void LastWinWords()
    {
        var board = ILevelBoard.Of(Runtime);
        if (GameManager.Instance.userData == null || !(board?.heardEveryPatient ?? GameManager.Instance.isMaxLevel()))
        {
            return;
        }
        if (bodyText != null && lastText != null)
        {
            bodyText.Value = lastText;
        }
        if (buttonCaption != null && lastButton != null)
        {
            buttonCaption.Value = lastButton;
        }
    }

    /// <summary>The next-level button: the loader opens on top and the interstitial is asked for.</summary>
    public void onClickNextLevel()
    {
        if (_isDeactiveted)
        {
            return;
        }
        if (_goingOn)
        {
            return;
        }
        if (ILevelBoard.Of(Runtime)?.straightOnAfterWin == true)
        {
            _goingOn = true;
            // After a conversation about suicide or self-harm, or the last patient, no advertisement
            // comes between the player and what follows.
            removeListenerAd();
            Runtime.Dispatcher.Post(RewardHealthAndTimeToContinue());
            return;
        }
        loader = popUpManager?.ShowOnly(FactoryPanel.LOADER, false, null, []);
        var interstitial = adManager?.requestInterstitial;
        AnalyticsManager.LogEvent(AnalyticsEvents.ShowInterstitialAd, AnalyticsEvents.Ad(interstitial?.adUnitId ?? ""));
        if (interstitial != null)
        {
            interstitial.show();
        }
        else
        {
            // No advertising module: move on as when nothing could be shown.
            RequestInterstitial_onErrorAd();
        }
    }

    private void RequestInterstitial_onCloseAd()
    {
        removeListenerAd();
        Runtime.Dispatcher.Post(RewardHealthAndTimeToContinue());
    }

    private void RequestInterstitial_onErrorAd()
    {
        removeListenerAd();
        Runtime.Dispatcher.Post(RewardHealthAndTimeToContinue());
    }

    private IEnumerator RewardHealthAndTimeToContinue()
    {
        yield return Wait.EndOfFrame;
        if (this == null)
        {
            yield break;
        }
        if (loader != null)
        {
            loader.OnDeactivated(true);
        }
        loader = null;
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(GameEvents.NEXT_LEVEL, false, null);
        OnDeactivated(false);
    }

    /// <summary>Takes both handlers off the interstitial controller.</summary>
    public void removeListenerAd()
    {
        if (adManager == null)
        {
            return;
        }
        adManager.requestInterstitial.onCloseAd -= RequestInterstitial_onCloseAd;
        adManager.requestInterstitial.onErrorAd -= RequestInterstitial_onErrorAd;
    }

    protected override void OnDestroy()
    {
        // The controller lives for the whole run; a window that went without closing must not hear it.
        removeListenerAd();
    }
}
