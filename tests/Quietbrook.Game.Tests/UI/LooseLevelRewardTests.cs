/*
 * Replaces the rewarded-video controller with a scripted one and presses the lose window's
 * continue button. The script reports synchronously from inside show, so both reports arrive
 * during the press, and the tests then run frames to let the window act on them. Between them they
 * cover reward then close, close then reward, and close with no reward.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The lose window when a rewarded video does play, in either order of its reward and close reports.</summary>
public sealed class LooseLevelRewardTests
{
    private readonly WindowWorld _world = new();

    /// <summary>A rewarded controller whose show plays a video at once and reports as scripted.</summary>
    private sealed class PlayingReward(bool rewardFirst, bool earned) : RewardAdShow
    {
        /// <summary>
        /// The close is reported in each case; the reward comes before it, after it or not at all.
        /// With rewardFirst false and earned true the order is close, then reward, so the window
        /// must not take the close alone as a refusal.
        /// </summary>
        public override void show()
        {
            if (rewardFirst && earned)
            {
                HandleUserEarnedReward();
            }
            HandleRewardedAdClosed();
            if (!rewardFirst && earned)
            {
                HandleUserEarnedReward();
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_earned_reward_continues_the_level_once_whichever_report_comes_first(bool rewardFirst)
    {
        // Put in place before the window opens, so the window deals with this controller whenever
        // it looks it up.
        _world.gm.adManager.reward = new PlayingReward(rewardFirst, earned: true);
        var resumed = _world.Count(GameEvents.CONTINUE);
        var w = (LooseLevelPanel)_world.popUp.show(FactoryPanel.LOOSE_LEVEL, false, null, []);
        _world.Run(0.6);

        w.Transform.Find("ButtonContinue")!.SceneObject.GetComponent<ButtonSound>()!.m_OnClick.Invoke();
        _world.host.Step();

        Assert.Equal(1, resumed());
        // A loader that is still listed passes if it has been destroyed or is no longer visible;
        // what matters is that it does not cover the game.
        Assert.DoesNotContain(_world.Windows(), x => x.Name == FactoryPanel.LOADER && !x.SceneObject.Destroyed && x.IsVisible);
        Assert.True(w.IsDeactivated);
        Assert.DoesNotContain(_world.Windows(), x => x.Name == FactoryPanel.PopUpText);
        _world.Run(0.6);
        Assert.True(w.SceneObject.Destroyed);
        // Read again after the closing has ended, to show that the second report did not continue
        // the level a second time.
        Assert.Equal(1, resumed());
    }

    [Fact]
    public void A_video_closed_before_the_reward_closes_the_loader_and_leaves_the_window_open()
    {
        _world.gm.adManager.reward = new PlayingReward(rewardFirst: false, earned: false);
        var resumed = _world.Count(GameEvents.CONTINUE);
        var w = (LooseLevelPanel)_world.popUp.show(FactoryPanel.LOOSE_LEVEL, false, null, []);
        _world.Run(0.6);

        w.Transform.Find("ButtonContinue")!.SceneObject.GetComponent<ButtonSound>()!.m_OnClick.Invoke();
        // Long enough for a closing to have finished, had the close report wrongly started one.
        _world.Run(0.6);

        Assert.Equal(0, resumed());
        Assert.False(w.IsDeactivated);
        Assert.DoesNotContain(_world.Windows(), x => x.Name is FactoryPanel.LOADER or FactoryPanel.PopUpText);
    }
}
