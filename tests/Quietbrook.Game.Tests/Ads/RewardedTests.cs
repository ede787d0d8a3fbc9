/*
 * Checks the rewarded controller against an SDK that answers by hand: the order of reward and
 * close, the reload after a close, and the error reports. As the answers come on a worker thread,
 * a test steps the world before it looks for their effects. Loaded prepares a filled ad; the tests
 * then trace the controller's own events and compare them with the analytics events and log lines.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>The rewarded controller over a scripted SDK.</summary>
public sealed class RewardedTests : IDisposable
{
    private const string Unit = "UnitID=\"qb-house-rewarded-1\"";
    private readonly AdsWorld _world = new();

    private RewardAdShow Controller => _world.ads.reward;

    /// <summary>
    /// One step sends the request, the other handles the fill; the ad returned is the newest one
    /// the SDK has kept.
    /// </summary>
    private ScriptedAdsSdk.Rewarded Loaded()
    {
        Controller.LoadAd();
        _world.Step();
        var ad = _world.sdk.rewardeds[^1];
        ad.Fill();
        _world.Step();
        return ad;
    }

    [Theory]
    [InlineData("reward close", "onReward onRewardClose")]
    [InlineData("close reward", "onRewardClose onReward")]
    [InlineData("close", "onRewardClose")]
    public void Reward_and_close_are_passed_on_in_the_order_the_SDK_reports_them_and_the_close_starts_the_next_load(string reports, string raised)
    {
        var ad = Loaded();
        var trace = new List<string>();
        Controller.onReward += () => trace.Add("onReward");
        Controller.onRewardClose += () => trace.Add("onRewardClose");
        Controller.onErrorAd += () => trace.Add("onErrorAd");
        Controller.show();
        ad.Open();
        _world.Step();

        // The answers are given in the order of the words, with no step between them, so the
        // controller has to keep that order while they wait for the frame.
        foreach (var r in reports.Split(' '))
        {
            if (r == "reward")
            {
                ad.Reward();
            }
            else
            {
                ad.Close();
            }
        }
        Assert.Empty(trace);
        // The first step passes the answers on and creates the next ad; the second sends its
        // request, which is why LoadRewardedAd is the last event.
        _world.Step(2);

        Assert.Equal(raised.Split(' '), trace);
        // The expected events are built from the same words: "close reward" becomes
        // ClosedRewardedAd, then UserEarnedRewardedAd.
        Assert.Equal(reports.Replace("reward", "UserEarnedRewardedAd").Replace("close", "ClosedRewardedAd").Split(' '),
            _world.EventNames.Where(n => n is "UserEarnedRewardedAd" or "ClosedRewardedAd"));
        Assert.Equal(1, _world.Counter(AdCounters.TotalRewardedAdsShown)); // earned or not
        Assert.Equal(2, _world.sdk.rewardeds.Count);
        Assert.Equal("LoadRewardedAd", _world.EventNames[^1]);
    }

    [Fact]
    public void After_a_failed_first_load_each_show_logs_then_reports_its_error_and_no_load_starts()
    {
        Controller.LoadAd();
        _world.Step();
        using var log = Log.Capture();
        _world.sdk.rewardeds[0].Fail(AdError.NetworkError);
        _world.Step();
        // The error code follows the line's fixed text with no space between, so code 2 gives
        // "Load2".
        Assert.Contains("ErrorRewardADLoad2 Network error.", log.Lines);
        Assert.Equal($"event FailedLoadRewardedAd {Unit} ErrorCodeAd=2 ErrorMessageAd=\"Network error.\"", _world.Events[^1]);
        // Records the last event at the moment of the error. Here the event is logged first, so
        // both errors must find IsloadedFalseRewardedAd already there.
        var seenAtError = new List<string>();
        Controller.onErrorAd += () => seenAtError.Add(_world.EventNames[^1]);

        Controller.show();
        Controller.show();
        _world.Step(2);

        Assert.Equal(["IsloadedFalseRewardedAd", "IsloadedFalseRewardedAd"], seenAtError); // logged before the error
        Assert.Single(_world.sdk.rewardeds);
    }

    [Fact]
    public void LoadAd_while_one_is_loaded_drops_it_and_a_show_before_the_new_fill_finds_nothing()
    {
        var first = Loaded();
        Controller.LoadAd();
        var errors = 0;
        Controller.onErrorAd += () => errors++;

        // The second LoadAd has given up the filled ad and its own is still unanswered, so show
        // must report an error and leave the first ad's count at 0.
        Controller.show();

        Assert.Equal(0, first.shows);
        Assert.Equal(1, errors);
        Assert.Equal("IsloadedFalseRewardedAd", _world.EventNames[^1]);
    }

    [Fact]
    public void A_failed_show_is_logged_with_its_code_and_reported_as_an_error()
    {
        var ad = Loaded();
        var errors = 0;
        Controller.onErrorAd += () => errors++;
        using var log = Log.Capture();
        Controller.show();
        ad.FailShow(AdError.InternalError);
        // The failure was raised on a worker thread; the error, the log line and the event are
        // looked for only after this step.
        _world.Step();

        Assert.Equal(1, errors);
        Assert.Contains("ErrorRewardADShow0 Internal error.", log.Lines);
        Assert.Equal($"event FailedShowRewardedAd {Unit} ErrorCodeAd=0 ErrorMessageAd=\"Internal error.\"", _world.Events[^1]);
    }

    public void Dispose() => _world.Dispose();
}
