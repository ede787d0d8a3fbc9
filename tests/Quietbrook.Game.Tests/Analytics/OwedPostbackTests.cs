/*
 * Puts offer entries into the user data as an earlier run could have left them, then checks what
 * ClientApi.SendOwed sends, in which order and under which transaction ids. An entry is owed while
 * its status is create; complete and error entries are passed over. These tests run on a
 * PostbackRig and read the server's requests, the analytics events and the entries themselves. The
 * last test instead starts a fresh offer in a SceneWorld with a slow disk, to show that the id is
 * saved before the request leaves.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>A postback an earlier run started and never heard the end of is owed: it is sent again, under its id, until answered.</summary>
public sealed class OwedPostbackTests : IDisposable
{
    /// <summary>
    /// Has the lower-case form that Guid36 accepts, so it is sent again unchanged.
    /// </summary>
    private const string Owed = "5f0c2a8e-3b1d-4c6f-9a7e-2d4b6c8e0f12";
    private static readonly Regex Guid36 = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");
    private PostbackRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// The rig takes over the server and closes it in its own Dispose. The field holds one rig, so
    /// a test should call this once.
    /// </summary>
    private PostbackRig Rig(IPostbackServer server)
    {
        _rig = new PostbackRig(server.baseUrl) { server = server };
        return _rig;
    }

    /// <summary>
    /// Refills the game's own list in place and returns it, so status and id changes made by
    /// SendOwed can be read from the result.
    /// </summary>
    private static List<OfferInformation> Offers(PostbackRig rig, params OfferInformation[] offers)
    {
        var list = rig.world.gm.userData.reffererInfo.offerInform;
        list.Clear();
        list.AddRange(offers);
        return list;
    }

    /// <summary>
    /// Takes whatever stands up to the next ampersand, well formed or not, and gives an empty
    /// string if the parameter is missing. That lets a test see a bad id that was sent as it stood.
    /// </summary>
    private static string TransactionIdOf(string request) =>
        Regex.Match(request, "[?&]transactionId=([^&]*)").Groups[1].Value;

    /// <summary>
    /// The id is reused in its lower-case form only. A missing id, the same id in capitals, and
    /// text that would smuggle in a second offerId each lead to a new one.
    /// </summary>
    [Theory]
    [InlineData(Owed, true)]
    [InlineData(null, false)]
    [InlineData("5F0C2A8E-3B1D-4C6F-9A7E-2D4B6C8E0F12", false)]
    [InlineData("x&offerId=quietbrook_9", false)]
    public void An_owed_postback_is_sent_again_under_the_id_it_left_with_and_never_again_once_answered(string? stored, bool sameId)
    {
        var rig = Rig(new PostbackServer([200]));
        // The owed entry stands between two finished ones, so sending either neighbour would give
        // a second request.
        var offers = Offers(rig, new(1, "complete"), new(2, "create") { transactionId = stored }, new(3, "error"));

        ClientApi.SendOwed();
        rig.RunUntil(() => offers[1].status == "complete");
        // A later start finds nothing owed.
        ClientApi.SendOwed();
        // Six seconds outlast the 5 s pause between attempts, so a delayed second sending would be
        // caught as well.
        rig.Run(6);

        var request = Assert.Single(rig.server!.requests);
        Assert.EndsWith("&offerId=quietbrook_2", request, StringComparison.Ordinal);
        var tx = TransactionIdOf(request);
        // Only an id of the game's own making is sent again; anything else in the file gets a new one.
        if (sameId)
        {
            Assert.Equal(Owed, tx);
        }
        else
        {
            Assert.Matches(Guid36, tx);
        }
        Assert.Equal(["complete", "complete", "error"], offers.Select(o => o.status ?? "").ToArray());
        // The id is dropped once the answer is in, as nothing is left to send again.
        Assert.All(offers, o => Assert.Null(o.transactionId));
        Assert.Contains($"transactionId=\"{tx}\" offerId=\"quietbrook_2\"", Assert.Single(rig.Events("OfferPayComplete")), StringComparison.Ordinal);
    }

    [Fact]
    public void Owed_postbacks_that_fail_again_stay_owed_under_their_ids_without_an_error_event()
    {
        var rig = Rig(new PostbackServer([500]));
        using var log = Platform.Engine.Log.Capture();
        var offers = Offers(rig, new OfferInformation(1, "create") { transactionId = Owed }, new OfferInformation(2, "create"));

        ClientApi.SendOwed();
        // The statuses do not change on failure, so the log lines mark the end. Two offers with
        // two 5 s pauses each take about 20 s, well within the limit of 40.
        rig.RunUntil(() => log.Lines.Count(l => l.Contains("still owed", StringComparison.Ordinal)) == 2, 40);
        rig.Run(6);

        // Each keeps one id through its three attempts: the second one's is made once and kept.
        var ids = rig.server!.requests.Select(TransactionIdOf).ToArray();
        Assert.Equal(6, ids.Length);
        Assert.Equal([Owed, Owed, Owed], ids[..3]);
        Assert.Matches(Guid36, ids[3]);
        // The slice runs to the end of the array, so it matches only if exactly three requests
        // follow the first offer's three.
        Assert.Equal([ids[3], ids[3], ids[3]], ids[3..]);
        Assert.Equal(["create", "create"], offers.Select(o => o.status ?? "").ToArray());
        // The new id is stored in the second entry, so the next start can send it under the same
        // one.
        Assert.Equal([Owed, ids[3]], offers.Select(o => o.transactionId ?? "").ToArray());
        Assert.Empty(rig.Events("OfferPayError"));
        Assert.Empty(rig.Events("OfferPayComplete"));
        Assert.Equal(
            ["Offer postback: quietbrook_1 is still owed; it is sent again at the next start.", "Offer postback: quietbrook_2 is still owed; it is sent again at the next start."],
            log.Lines.Where(l => l.Contains("still owed", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void Several_owed_postbacks_go_oldest_first_one_after_the_other()
    {
        var rig = Rig(new PostbackServer([200]));
        var offers = Offers(rig, new(1, "create") { transactionId = Owed }, new(2, "complete"), new(3, "create"));

        ClientApi.SendOwed();
        rig.RunUntil(() => offers.All(o => o.status == "complete"));
        rig.Run(6);

        // offerId is the last parameter, so the text after the last equals sign is the offer:
        // quietbrook_1, then quietbrook_3, with the completed second one left out.
        Assert.Equal(
            ["quietbrook_1", "quietbrook_3"],
            rig.server!.requests.Select(r => r[(r.LastIndexOf('=') + 1)..]).ToArray());
        Assert.Equal(Owed, TransactionIdOf(rig.server.requests[0]));
    }

    [Fact]
    public void The_transaction_id_is_in_the_save_on_the_disk_before_the_request_leaves()
    {
        // The server takes the request without answering, so the offer is still in the create
        // state when the save is read.
        using var server = new PostbackServer(silent: true);
        using var w = new SceneWorld(TestGame.ShippedResources, level: 6);
        w.runtime.SetService(new GameSettings(o => o == "--offer-server" ? server.baseUrl : null, _ => null));
        using var http = new HttpGetClient(w.runtime.Dispatcher);
        w.runtime.SetService(http);
        // A slow disk: a save the postback did not wait for would still be on its way when the server hears of it.
        using var writer = new StorageWriter { BeforeWrite = _ => Thread.Sleep(300) };
        w.app.Storage = writer;
        w.game.userData.reffererInfo.parse("src=offerwall&player_id=p1");

        new ClientApi().createOffer();
        // No frame is stepped in this loop; it waits in real time and fails after 30 s without a
        // request.
        var wall = Stopwatch.StartNew();
        while (server.requests.Count == 0)
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(30), "no request reached the server");
            Thread.Sleep(1);
        }

        var tx = TransactionIdOf(server.requests[0]);
        var json = SaveFile.DecodeJson(Path.Combine(w.app.PersistentDataPath, DatabaseManagerMobile.RecordName), GameSettings.Current.savePassphrase);
        // The id in the save must equal the one on the wire, or a later start would send the offer
        // again under a different id.
        Assert.Contains($"\"offerInform\":[{{\"id\":1,\"status\":\"create\",\"transactionId\":\"{tx}\"}}]", json, StringComparison.Ordinal);
    }
}
