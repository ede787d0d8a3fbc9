/*
 * Checks how ReffererInfo splits a referrer string into fields and what it then sends to
 * analytics. Each test installs a recording client first, then parses a string or fills a record
 * by hand, and compares the fields and the recorded calls. Parsing reports an offer wall player
 * together with install_event, while setUserProperties repeats the user id and properties without
 * that event.
 */
using Quietbrook.Game.Analytics;

namespace Quietbrook.Game.Tests.Analytics;

public sealed class ReffererInfoParseTests : IDisposable
{
    private readonly AnalyticsWorld _world = new();

    public void Dispose() => _world.Dispose();

    // referrer | src | player_id | offer wall | what reaches the analytics client, in order ("|" between calls)
    public static TheoryData<string?, string?, string?, bool, string> Cases => new()
    {
        {
            "src=offerwall&player_id=p1&campaign=spring", "offerwall", "p1", true,
            "userId p1|property src=offerwall|property player_id=p1|property campaign=spring|event install_event"
        },
        { "src=organic", "organic", null, false, "" },
        { "src=OfferWall&player_id=p1", "OfferWall", "p1", false, "" },
        { "player_id=p1&campaign=spring", null, "p1", false, "" },
        {
            "?src=offerwall&player_id=p1&tag=a&player_id=p2&tag=b", "offerwall", "p1,p2", true,
            "userId p1,p2|property src=offerwall|property player_id=p1,p2|property tag=a,b|event install_event"
        },
        { "src=offerwall&src=offerwall", "offerwall,offerwall", null, false, "" },
        {
            "src=offer%77all&player_id=J%C3%BCrgen+K%2B1&note=a%26b%3Dc&&flag&bad=%zz", "offerwall", "Jürgen K+1", true,
            "userId Jürgen K+1|property src=offerwall|property player_id=Jürgen K+1|property note=a&b=c|property flag=|property bad=%zz|event install_event"
        },
        { "src=offerwall", "offerwall", null, true, "userId null|property src=offerwall|event install_event" },
        // A value may hold "=": only the first one of a pair splits it.
        {
            "src=offerwall&player_id=ab==", "offerwall", "ab==", true,
            "userId ab==|property src=offerwall|property player_id=ab==|event install_event"
        },
        { "player_id==x=&src=a=b", "a=b", "=x=", false, "" },
        { "", null, null, false, "" },
        { null, null, null, false, "" },
    };

    /// <summary>
    /// Repeated keys are joined with commas, so "src=offerwall&amp;src=offerwall" becomes
    /// "offerwall,offerwall", which no longer counts as an offer wall; the match is also
    /// case-sensitive. Values are decoded ("+" to a space, "%2B" to "+"), a broken escape such as
    /// "%zz" stays as it is, and a key without "=" gets an empty value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_referrer_is_read_and_an_offer_wall_player_is_reported(string? referrer, string? src, string? playerId, bool offerwall, string calls)
    {
        var client = _world.Record();
        var userData = _world.UseUserData(level: 2);
        // This counter exists only to be absent from the expected calls: if parsing pushed the
        // counters too, the comparison at the end would fail.
        userData.reffererInfo.AddParametr(AnalyticsParametr.TotalLevelSeen);
        var info = userData.reffererInfo;

        info.parse(referrer);

        Assert.Equal(src, info.src);
        Assert.Equal(playerId, info.player_id);
        // The raw string is kept undecoded, leading "?" included; an empty referrer leaves the
        // query null, not "".
        Assert.Equal(string.IsNullOrEmpty(referrer) ? null : referrer, info.query);
        Assert.Equal(offerwall, info.isOfferwall());
        // install_event goes straight to the client: no CurrentLevel or counters are pushed for it.
        Assert.Equal(calls, string.Join('|', client.calls));
    }

    [Fact]
    public void An_empty_referrer_leaves_a_filled_record_as_it_was()
    {
        _world.Record();
        var info = _world.UseUserData().reffererInfo;
        info.parse("src=offerwall&player_id=p1");

        info.parse("");
        info.parse(null);

        Assert.Equal(("offerwall", "p1", "src=offerwall&player_id=p1"), (info.src, info.player_id, info.query));
    }

    [Fact]
    public void A_returning_offer_wall_player_gets_the_user_id_and_properties_again_without_install_event()
    {
        var client = _world.Record();
        // The "sub" value is given only inside the query, so its appearance among the calls shows
        // that the properties are read from the stored query and not from the src and player_id
        // fields alone.
        var info = new ReffererInfo { src = "offerwall", player_id = "p7", query = "src=offerwall&player_id=p7&sub=x" };

        info.setUserProperties();
        // A record from another source must add no calls, so the list below still holds only the
        // first record's lines.
        new ReffererInfo { src = "organic", query = "src=organic" }.setUserProperties();

        Assert.Equal(["userId p7", "property src=offerwall", "property player_id=p7", "property sub=x"], client.calls);
    }
}
