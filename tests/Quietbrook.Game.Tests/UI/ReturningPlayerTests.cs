using Quietbrook.Game.Ads;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Ads;
using Quietbrook.Game.Tests.Persistence;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Tests.UI;

/// <summary>A returning player's start: the app-open ad at once, after its load, or not at all; never the consent window.</summary>
public sealed class ReturningPlayerTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly ScriptedAdsSdk _sdk = new() { onWorker = false };

    public ReturningPlayerTests()
    {
        // A first start leaves the save behind.
        var first = new StartupWorld(_dir.path, d => new ScriptedReferrer(d, new ReferrerInformation("", "", false)));
        StartupWorld.Click(first.WaitForWindow(FactoryPanel.ADS_REQUEST), "ButtonOk");
        first.RunUntil(() => first.scene == MainScene.Name);
    }

    private StartupWorld Second(string startScene = StartupScenes.PreloaderName) =>
        new(_dir.path, d => new ScriptedReferrer(d, new ReferrerInformation("", "", false)), startScene, sdk: _sdk);

    /// <summary>Answers the SDK's start-up; the app-open load goes out at the end of the frame.</summary>
    private void AnswerInit(StartupWorld w)
    {
        w.RunUntil(() => _sdk.initCallbacks.Count > 0, 1);
        _sdk.CompleteInit();
        w.host.Step();
        w.host.Step();
    }

    [Fact]
    public void An_ad_already_loaded_shows_at_once_and_Main_loads_when_it_closes()
    {
        var w = Second(StartupWorld.IdleScene);
        w.game.init();
        AnswerInit(w);
        var ad = _sdk.appOpenLoads[0].Fill();
        w.host.Step();
        Assert.True(w.game.adManager.AppOpenAd.IsAdAvailable);

        w.runtime.Scenes.LoadSceneAsync(StartupScenes.PreloaderName);
        w.host.Step();

        Assert.Equal(1, ad.shows);
        ad.Present();
        w.Run(5);
        Assert.Equal(0, w.mainLoads);
        ad.Dismiss();
        w.RunUntil(() => w.scene == MainScene.Name);
        Assert.Equal(1, w.mainLoads);
    }

    [Fact]
    public void A_load_under_way_is_waited_for_then_shown_and_its_close_opens_Main()
    {
        var w = Second();
        AnswerInit(w);
        Assert.False(w.game.isNewUser);
        w.Run(3);

        var ad = _sdk.appOpenLoads[0].Fill();
        w.host.Step();
        Assert.Equal(1, ad.shows);
        ad.Present();
        // The ad is the player's to close: the wait for the load is over, and no limit cuts it short.
        w.Run(Preloader.AnswerLimit + 2);
        Assert.Equal(0, w.mainLoads);
        ad.Dismiss();
        w.RunUntil(() => w.scene == MainScene.Name);

        w.Run(12);
        Assert.Equal(1, w.mainLoads);
        Assert.DoesNotContain(w.analytics.calls, c => c.Contains(FactoryPanel.ADS_REQUEST, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_load_opens_Main_without_an_ad()
    {
        var w = Second();
        AnswerInit(w);

        _sdk.appOpenLoads[0].Fail(2);
        w.host.Step();
        w.RunUntil(() => w.scene == MainScene.Name, 1);

        Assert.Equal(1, w.mainLoads);
    }

    [Fact]
    public void A_controller_that_never_answers_is_given_up_after_ten_seconds_with_one_line()
    {
        using var log = Log.Capture();
        var w = Second();
        AnswerInit(w);
        var since = w.now;

        w.RunUntil(() => w.scene == MainScene.Name);

        Assert.InRange(w.now - since, Preloader.AnswerLimit - 0.1, Preloader.AnswerLimit + 0.1);
        Assert.Single(log.Lines, l => l.Contains("No app-open advertisement loaded within 10 s", StringComparison.Ordinal));
        // The load that ends after all shows nothing: the game is already on its way.
        var ad = _sdk.appOpenLoads[0].Fill();
        w.Run(1);
        Assert.Equal(0, ad.shows);
        Assert.Equal(1, w.mainLoads);
    }

    public void Dispose() => _dir.Dispose();
}
