/*
 * Plays ad events by hand against the win and lose windows to see when each still reacts to them.
 * The scripted SDK holds the ads that the game's ad manager asks for, and a test fills, opens and
 * closes them between simulated frames. Event counters taken at the start of a test show which
 * game events followed.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Tests.Ads;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Tests.UI;

/// <summary>The level windows over a scripted SDK whose ads do load: what each window hears from the controllers, and when it stops hearing.</summary>
public sealed class AdWindowRecoveryTests
{
    private readonly WindowWorld _world = new(level: 2);
    private readonly ScriptedAdsSdk _sdk = new();

    public AdWindowRecoveryTests()
    {
        // Registered before any test asks for an ad, so the manager's requests land in
        // _sdk.interstitials.
        _world.runtime.SetService<IAdsSdk>(_sdk);
    }

    private T Open<T>(string name) where T : BaseWindow => _world.Open<T>(name);

    private static void Click(BaseWindow w, string button) => WindowWorld.Click(w, button);

    private BaseWindow? Find(string name) => _world.Find(name);

    [Fact]
    public void After_the_interstitial_is_closed_the_win_window_moves_on_and_takes_the_loader_down()
    {
        // Count starts counting here and returns a function that reads the number so far.
        var next = _world.Count(GameEvents.NEXT_LEVEL);
        _world.gm.adManager.requestInterstitial.LoadAd();
        _world.host.Step();
        var ad = Assert.Single(_sdk.interstitials);
        ad.Fill();
        _world.host.Step();
        var w = Open<WinLevelPanel>(FactoryPanel.WIN_LEVEL_PANEL);

        Click(w, "ButtonNext");
        Assert.Equal(1, ad.shows);
        // Held from here on, because the object must be checked after it has been taken down.
        var loader = Find(FactoryPanel.LOADER);
        Assert.NotNull(loader);
        ad.Open();
        _world.Run(0.5);
        Assert.Equal(0, next()); // the ad is still up
        ad.Close();
        _world.Run(0.2);

        Assert.Equal(1, next());
        Assert.True(loader.SceneObject.Destroyed);
        Assert.True(w.IsDeactivated);
    }

    [Fact]
    public void A_reward_while_the_lose_window_fades_after_Start_over_does_not_also_continue()
    {
        var resumed = _world.Count(GameEvents.CONTINUE);
        var replayed = _world.Count(GameEvents.ONNOTHNAKS);
        var w = Open<LooseLevelPanel>(FactoryPanel.LOOSE_LEVEL);

        Click(w, "ButtonNoThanks");
        // Stops inside the closing fade: the window has been answered but its object still exists,
        // which is when a late reward could be heard.
        _world.Run(0.2);
        Assert.False(w.SceneObject.Destroyed, "still fading out");
        _world.gm.adManager.reward.HandleUserEarnedReward();
        _world.Run(0.6);

        // One choice gives one outcome: the replay was raised once, and the reward added no
        // continue on top of it.
        Assert.Equal(1, replayed());
        Assert.Equal(0, resumed());
        Assert.True(w.SceneObject.Destroyed);
    }
}
