/*
 * Checks the counters and offer records that ReffererInfo keeps, with a recording client to show
 * what reaches analytics. The counter tests take their record from user data with a known level,
 * because a push sends that level ahead of the counters. The offer test needs neither and works on
 * a bare record.
 */
using Quietbrook.Game.Analytics;

namespace Quietbrook.Game.Tests.Analytics;

public sealed class ReffererInfoCountersTests : IDisposable
{
    private readonly AnalyticsWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Counters_are_made_at_one_then_raised_and_pushed_in_order_of_first_use()
    {
        var client = _world.Record();
        var info = _world.UseUserData(level: 3).reffererInfo;

        info.AddParametr(AnalyticsParametr.TotalLevelWon);
        info.AddParametr(AnalyticsParametr.TotalInterstitialAdsShown);
        info.AddParametr(AnalyticsParametr.TotalLevelWon);
        info.UpdateUserParametrs();

        var won = info.getAnalyticsParametr("TotalLevelWon");
        Assert.NotNull(won);
        Assert.Equal(2, won.count);
        // A counter's stored name can differ from its enum member: TotalInterstitialAdsShown is
        // kept as TotalInterAdsShown, so the lookup by the member's name below gives null.
        Assert.Equal(["TotalLevelWon", "TotalInterAdsShown"], info.analyticsParametrs.Select(p => p.name));
        Assert.Null(info.getAnalyticsParametr("TotalInterstitialAdsShown"));
        Assert.Equal(["property CurrentLevel=3", "property TotalLevelWon=2", "property TotalInterAdsShown=1"], client.calls);
    }

    [Fact]
    public void With_no_counters_only_the_level_is_pushed()
    {
        var client = _world.Record();
        _world.UseUserData(level: 5).reffererInfo.UpdateUserParametrs();
        Assert.Equal(["property CurrentLevel=5"], client.calls);
    }

    [Fact]
    public void Offers_are_numbered_from_one_and_named_after_their_id()
    {
        var info = new ReffererInfo();

        var first = info.createOffer();
        var second = info.createOffer();

        // Ids start at 1 and list positions at 0, so offer 2 is found at index 1.
        Assert.Equal([(1, "create"), (2, "create")], info.offerInform.Select(o => (o.id, o.status)));
        Assert.Same(second, info.offerInform[1]);
        Assert.Equal("quietbrook_1", first.getOfferName());
        Assert.Equal("quietbrook_2", second.getOfferName());
    }
}
