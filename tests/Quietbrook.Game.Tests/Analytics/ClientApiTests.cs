using System.Text.RegularExpressions;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Analytics;

/// <summary>The offer postback against a local server: the request, its retries and how it ends.</summary>
public sealed class ClientApiTests : IDisposable
{
    /// <summary>
    /// Checks the shape that TransactionIdIn leaves open: that helper takes 36 hex digits or dashes
    /// in whatever order and returns an empty string when it finds none. Upper-case digits fail
    /// here.
    /// </summary>
    private static readonly Regex Guid36 = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");
    private PostbackRig? _rig;

    /// <summary>
    /// Only a null baseUrl falls back to the server's own address; an empty string is passed on and
    /// stands for an unset server. The rig is kept in _rig for Dispose, so call this once per test:
    /// a second call would drop the first rig undisposed.
    /// </summary>
    private PostbackRig Rig(IPostbackServer? server, string? baseUrl = null)
    {
        _rig = new PostbackRig(baseUrl ?? server?.baseUrl) { server = server };
        return _rig;
    }

    /// <summary>
    /// The handler is attached before createOffer, so even a raise during that call would be
    /// counted. The count comes back as a function because the tests need its current value after
    /// later frames, not a copy taken now.
    /// </summary>
    private static (ClientApi api, Func<int> raised) Start(PostbackRig rig)
    {
        var api = new ClientApi();
        var n = 0;
        api.onGetOffer += () => n++;
        api.createOffer();
        return (api, () => n);
    }

    [Fact]
    public void One_request_carries_the_five_pairs_in_order_form_encoded_and_completes_the_offer()
    {
        var rig = Rig(new PostbackServer([200]));
        var (api, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0);
        rig.Run(6);

        var request = Assert.Single(rig.server!.requests);
        var tx = PostbackRig.TransactionIdIn(request);
        Assert.Matches(Guid36, tx);
        // The rig's player id "p 1" and advertising id "ad-id 7" hold spaces on purpose: they
        // arrive as p+1 and ad-id+7, while the event below keeps the unencoded "ad-id 7".
        Assert.Equal($"/postback/marten?playerId=p+1&transactionId={tx}&gaid=ad-id+7&payout=100&offerId=quietbrook_1", request);
        Assert.Equal(1, raised());
        Assert.Equal("complete", api.offer!.status);
        var done = Assert.Single(rig.Events("OfferPayComplete"));
        Assert.Equal($"event OfferPayComplete transactionId=\"{tx}\" offerId=\"quietbrook_1\" gaid=\"ad-id 7\"", done);
        Assert.Empty(rig.Events("OfferPayError"));
    }

    [Fact]
    public void A_failing_server_gets_three_requests_five_seconds_apart_each_with_its_own_transaction_id()
    {
        var rig = Rig(new PostbackServer([500]));
        var (api, raised) = Start(rig);

        // Limits passed to RunUntil are simulated seconds. Two waits of 5 s need about 10, so 20
        // leaves room without hiding a postback that does not end.
        rig.RunUntil(() => raised() > 0, 20);
        rig.Run(6);

        var requests = rig.server!.requests;
        Assert.Equal(3, requests.Count);
        var ids = requests.Select(PostbackRig.TransactionIdIn).ToList();
        Assert.Equal(3, ids.Distinct().Count());
        Assert.All(requests, r => Assert.EndsWith("&offerId=quietbrook_1", r, StringComparison.Ordinal));
        // Sent in the frame of the press, then 5 s after each failure came back (the next frame).
        Assert.InRange(rig.sentAt[1] - rig.sentAt[0], 4.99, 5.05);
        // Frames are 1/60 s, so the upper bound of 5.05 allows about three frames of slack and the
        // lower bound allows for rounding.
        Assert.InRange(rig.sentAt[2] - rig.sentAt[1], 4.99, 5.05);
        Assert.Equal(1, raised());
        Assert.Equal("error", api.offer!.status);
        Assert.Equal(3, api.errorCount);
        var error = Assert.Single(rig.Events("OfferPayError"));
        // The event is sent once, after the last attempt, and names that attempt's id (ids[2])
        // with the status of its answer.
        Assert.Equal($"event OfferPayError transactionId=\"{ids[2]}\" offerId=\"quietbrook_1\" gaid=\"ad-id 7\" error=\"failed 500\"", error);
        Assert.Empty(rig.Events("OfferPayComplete"));
    }

    [Fact]
    public void A_first_failure_is_retried_once_and_the_success_reports_the_second_transaction_id()
    {
        var rig = Rig(new PostbackServer([503, 200]));
        var (api, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0, 20);
        rig.Run(6);

        var requests = rig.server!.requests;
        Assert.Equal(2, requests.Count);
        Assert.InRange(rig.sentAt[1] - rig.sentAt[0], 4.99, 5.05);
        Assert.Equal("complete", api.offer!.status);
        var done = Assert.Single(rig.Events("OfferPayComplete"));
        // The failed first attempt's id must not be reported: the completed event has to match the
        // request the server accepted.
        Assert.Contains($"transactionId=\"{PostbackRig.TransactionIdIn(requests[1])}\"", done, StringComparison.Ordinal);
        Assert.Equal(1, raised());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_server_every_attempt_fails_at_once_and_the_postback_still_ends(bool nothingListening)
    {
        // A refused connection and an unset server end alike: three empty failures, then the error.
        var rig = Rig(null, nothingListening ? $"http://127.0.0.1:{PostbackServer.FreePort()}" : "");
        var (api, raised) = Start(rig);

        // Nothing reaches a server in either case, so sentAt stays empty and the timing can only
        // be read from the rig's clock.
        rig.RunUntil(() => raised() > 0, 20);

        Assert.Equal(1, raised());
        Assert.Equal("error", api.offer!.status);
        Assert.Equal(3, api.errorCount);
        Assert.EndsWith("error=\"\"", Assert.Single(rig.Events("OfferPayError")), StringComparison.Ordinal);
        // The retries took their 5 s each: two of them after the first attempt.
        Assert.InRange(rig.now, 10.0, 10.2);
    }

    [Fact]
    public void A_time_scale_of_zero_does_not_hold_back_the_retry()
    {
        var rig = Rig(new PostbackServer([500, 200]));
        rig.world.runtime.Time.TimeScale = 0f;
        var (api, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0, 8);

        Assert.Equal(2, rig.server!.requests.Count);
        Assert.InRange(rig.sentAt[1] - rig.sentAt[0], 4.99, 5.05);
        Assert.Equal("complete", api.offer!.status);
    }

    [Fact]
    public void Two_postbacks_in_one_run_report_the_first_and_the_second_offer()
    {
        var rig = Rig(new PostbackServer([200]));
        var (_, first) = Start(rig);
        rig.RunUntil(() => first() > 0);
        // A second ClientApi in the same world still reports quietbrook_2, so the numbering must
        // outlive a single ClientApi.
        var (_, second) = Start(rig);
        rig.RunUntil(() => second() > 0);

        // offerId is the last pair of the query, so the text after the last '=' is its value:
        // "...&offerId=quietbrook_2" gives "quietbrook_2".
        Assert.Equal(
            ["quietbrook_1", "quietbrook_2"],
            rig.server!.requests.Select(r => r[(r.LastIndexOf('=') + 1)..]).ToArray());
        Assert.Equal(["complete", "complete"], rig.world.gm.userData.reffererInfo.offerInform.Select(o => o.status ?? "").ToArray());
    }

    [Fact]
    public void A_server_that_never_answers_counts_as_a_failure_once_the_request_limit_has_passed()
    {
        var server = new PostbackServer(silent: true);
        // Built without the helper because Rig has no parameter for the request limit. The 300 ms
        // are real time: the rig holds simulated time still until the client gives up, so three
        // attempts cost about a second of waiting.
        _rig = new PostbackRig(server.baseUrl, requestLimit: TimeSpan.FromMilliseconds(300)) { server = server };
        var (api, raised) = Start(_rig);

        _rig.RunUntil(() => raised() > 0, 20);

        Assert.Equal(3, server.requests.Count);
        Assert.Equal("error", api.offer!.status);
    }

    [Fact]
    public void The_server_s_answer_reaches_the_log_as_one_line_escaped_and_cut_with_a_note()
    {
        // The body holds 10,023 characters: 23 up to the end of "forged", then the 10,000 x. The
        // line break is placed so that, left unescaped, the rest would start a log line of its own
        // that looks like a failed offer.
        var rig = Rig(new PostbackServer([200], body: "ok\nOfferPayError forged" + new string('x', 10_000)));
        // Capture starts before the offer does, so that no line of the postback is missed.
        using var log = Platform.Engine.Log.Capture();
        var (_, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0);

        var line = Assert.Single(log.Lines, l => l.StartsWith("GetRequest ", StringComparison.Ordinal));
        Assert.StartsWith("GetRequest ok\\nOfferPayError forged", line, StringComparison.Ordinal);
        // 500 characters of escaped text stand for 499 of the 4096 kept; the rest is counted.
        Assert.Equal("GetRequest ".Length + LogText.DefaultLimit + "... (3597 more characters cut)".Length, line.Length);
        Assert.EndsWith("x... (3597 more characters cut)", line, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("OfferPayError", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_drops_every_connection_gets_exactly_three_requests_in_all()
    {
        // One request per attempt: the HTTP stack must not send the GET again on its own.
        var rig = Rig(new RawPostbackServer(_ => null));
        var (api, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0, 20);
        rig.Run(6);

        var requests = rig.server!.requests;
        Assert.Equal(3, requests.Count);
        // A resend by the HTTP stack would repeat the same URL and with it the same transaction
        // id, so three requests with three ids mean three separate attempts.
        Assert.Equal(3, requests.Select(PostbackRig.TransactionIdIn).Distinct().Count());
        Assert.Equal(1, raised());
        Assert.Equal("error", api.offer!.status);
        Assert.Single(rig.Events("OfferPayError"));
    }

    [Fact]
    public void The_request_is_a_plain_get_with_no_header_beyond_the_host()
    {
        var server = new RawPostbackServer(_ => RawPostbackServer.Response(200));
        var rig = Rig(server);
        var (_, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0);

        // RemoveEmptyEntries drops the blank line that ends the head, leaving the request line at
        // index 0 and the headers after it.
        var head = Assert.Single(server.heads).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("GET /postback/marten?playerId=p+1&transactionId=", head[0], StringComparison.Ordinal);
        Assert.EndsWith(" HTTP/1.1", head[0], StringComparison.Ordinal);
        // Comparing the whole remainder, rather than looking for Host, makes the test fail if the
        // client begins to add a header such as User-Agent or Accept.
        Assert.Equal([$"Host: 127.0.0.1:{((RawPostbackServer)rig.server!).port}"], head[1..]);
    }

    /// <summary>
    /// The cases include 204, which by definition has no content, and 299, the top of the range, so
    /// success cannot be tied to 200 or to a body.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(201)]
    [InlineData(202)]
    [InlineData(204)]
    [InlineData(299)]
    public void Any_2xx_answer_is_one_request_and_a_complete_offer(int status)
    {
        var rig = Rig(new RawPostbackServer(_ => RawPostbackServer.Response(status, body: "fine")));
        var (api, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0);
        rig.Run(6);

        Assert.Single(rig.server!.requests);
        Assert.Equal("complete", api.offer!.status);
        Assert.Single(rig.Events("OfferPayComplete"));
        Assert.Empty(rig.Events("OfferPayError"));
    }

    [Theory]
    [InlineData(301, "/postback/marten?again=1")]
    [InlineData(302, "/elsewhere")]
    [InlineData(307, "file:///etc/passwd")]
    [InlineData(308, "file:///etc/passwd")]
    [InlineData(302, "http://[::1")]
    [InlineData(304, "")]
    [InlineData(399, "/elsewhere")]
    public void A_redirect_or_other_3xx_answer_is_one_request_and_a_complete_offer_never_followed(int status, string location)
    {
        var headers = location.Length > 0 ? $"Location: {location}\r\n" : "";
        var rig = Rig(new RawPostbackServer(_ => RawPostbackServer.Response(status, headers)));
        using var log = Platform.Engine.Log.Capture();
        var (api, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0, 20);
        rig.Run(6);

        // The answer is the server's: one request to the postback path, the redirect never taken.
        Assert.StartsWith("/postback/marten?playerId=", Assert.Single(rig.server!.requests), StringComparison.Ordinal);
        Assert.Equal(1, raised());
        Assert.Equal("complete", api.offer!.status);
        Assert.Single(rig.Events("OfferPayComplete"));
        Assert.Empty(rig.Events("OfferPayError"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Offer postback: attempt", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(400)]
    [InlineData(404)]
    [InlineData(500)]
    public void An_answer_of_400_or_more_is_a_failed_attempt(int status)
    {
        var rig = Rig(new RawPostbackServer(_ => RawPostbackServer.Response(status)));
        var (api, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0, 20);

        Assert.Equal(3, rig.server!.requests.Count);
        Assert.Equal("error", api.offer!.status);
        Assert.Single(rig.Events("OfferPayError"));
    }

    /// <summary>
    /// Two slashes are tried as well as one, so removing a single trailing character would not be
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("//")]
    public void A_base_address_ending_in_a_slash_gives_one_slash_before_the_path(string tail)
    {
        var server = new RawPostbackServer(_ => RawPostbackServer.Response(200));
        var rig = Rig(server, server.baseUrl + tail);
        var (_, raised) = Start(rig);

        rig.RunUntil(() => raised() > 0);

        Assert.StartsWith("/postback/marten?playerId=", Assert.Single(server.requests), StringComparison.Ordinal);
    }

    /// <summary>
    /// The path is added to the base as text, and a '?' already in the base decides the separator:
    /// the second case has one from "k=v", so playerId follows '&amp;'. Empty values still produce
    /// their pair.
    /// </summary>
    [Theory]
    [InlineData("http://offers.test", "http://offers.test/postback/marten?playerId=")]
    [InlineData("http://offers.test/in?k=v", "http://offers.test/in?k=v/postback/marten&playerId=")]
    public void The_query_joins_with_an_ampersand_when_the_base_already_holds_one(string baseUrl, string start)
    {
        Assert.StartsWith(start, ClientApi.BuildUrl(baseUrl, "", "t", "", "quietbrook_1"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Pins form encoding, where a space becomes '+' and é becomes its two UTF-8 bytes.
    /// Uri.EscapeDataString is no substitute: it gives %20 for the space, leaves '~' alone and
    /// encodes '*'.
    /// </summary>
    [Theory]
    [InlineData("p1", "p1")]
    [InlineData("a b", "a+b")]
    [InlineData("a&b=c?d", "a%26b%3Dc%3Fd")]
    [InlineData("é", "%C3%A9")]
    [InlineData("~!+/", "%7E%21%2B%2F")]
    [InlineData("*-._", "*-._")]
    [InlineData("", "")]
    public void Values_are_form_encoded(string value, string encoded) => Assert.Equal(encoded, ClientApi.FormEncode(value));

    /// <summary>
    /// Null-safe because the cases that only build or encode text make no rig.
    /// </summary>
    public void Dispose() => _rig?.Dispose();
}
