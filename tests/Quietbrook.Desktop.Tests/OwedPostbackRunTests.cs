/*
 * Runs the game three times over one data folder against one LoopbackServer, to follow a postback
 * from its interrupted sending to its answer. The helper starts the first run itself, because it
 * must kill the process while the request is held open. The other two runs go through GameProcess
 * to their normal end. The server's request list carries the evidence across all three, so its
 * length and order matter at every step.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>A postback cut off by the game's end is owed: the next start sends it, under the same transaction id, once.</summary>
[Trait("Tier", "Process")]
public sealed class OwedPostbackRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    /// <summary>
    /// Group 1 captures the transaction id, which is random for each run of the test. The anchors
    /// pin the whole URL, so an extra or reordered parameter fails the match.
    /// </summary>
    private static readonly Regex Postback = new(
        "^/postback/marten\\?playerId=p1&transactionId=([0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12})&gaid=[^&]+&payout=100&offerId=quietbrook_1$");

    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    // The developer's own shell must not choose the referrer or the offer server.
    private static readonly Dictionary<string, string?> Clean = new() { ["QUIETBROOK_REFERRER"] = null, ["QUIETBROOK_OFFER_SERVER"] = null };

    [Fact]
    public void A_game_killed_while_its_postback_is_on_the_wire_sends_it_at_the_next_start_with_the_same_id_and_then_never_again()
    {
        // The first request is recorded but gets no answer; later ones get 200 at once.
        using var server = new LoopbackServer(200, holdFirst: true);
        KilledOnTheFirstRequest(server);
        var first = Assert.Single(server.requests);
        Assert.Matches(Postback, first);
        var tx = Postback.Match(first).Groups[1].Value;

        var (code, _, err) = GameProcess.RunWith(Clean, Limit, "--data-dir", _dir, "--headless", "--frames", "900", "--verbose", "--offer-server", server.baseUrl);

        Assert.True(code == 0, err);
        // Comparing whole URLs covers the id as well: a resend under a new id differs from first,
        // and a third request makes the list too long.
        Assert.Equal([first, first], server.requests);
        Assert.Contains("Offer postback: quietbrook_1 is owed from an earlier run; it is sent again.", err, StringComparison.Ordinal);
        var (listed, events, eventsErr) = GameProcess.Run(Limit, "events", "--data-dir", _dir, "--last", "1000");
        Assert.True(listed == 0, eventsErr);
        // The id holds only hex digits and hyphens, so it can stand in the pattern unescaped.
        Assert.Single(Regex.Matches(events, $"OfferPayComplete transactionId=\"{tx}\" offerId=\"quietbrook_1\""));
        var (decoded, json, decodeErr) = GameProcess.Run(Limit, "save", "decode", Path.Combine(_dir, "UserData"), "--data-dir", _dir);
        Assert.True(decoded == 0, decodeErr);
        Assert.Contains("\"offerInform\":[{\"id\":1,\"status\":\"complete\"}]", json, StringComparison.Ordinal);

        // Answered once: a third start owes nothing.
        var (again, _, againErr) = GameProcess.RunWith(Clean, Limit, "--data-dir", _dir, "--headless", "--frames", "900", "--offer-server", server.baseUrl);
        Assert.True(again == 0, againErr);
        Assert.Equal(2, server.requests.Count);
    }

    /// <summary>A new offer-wall player wins the five levels; the game is killed as soon as the server has the postback.</summary>
    private void KilledOnTheFirstRequest(LoopbackServer server)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Executable, "--data-dir", _dir.path, "--headless", "--autoplay", "right",
            "--referrer", "src=offerwall&player_id=p1", "--offer-server", server.baseUrl })
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (name, _) in Clean)
        {
            psi.Environment.Remove(name);
        }
        using var game = Process.Start(psi)!;
        // The output is read and dropped, since a full pipe would block the game before it sends
        // anything.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var wall = Stopwatch.StartNew();
        while (server.requests.Count == 0 && !game.HasExited)
        {
            Assert.True(wall.Elapsed < Limit, "the postback never reached the server");
            Thread.Sleep(5);
        }
        // The loop also ends when the game exits by itself, and then nothing was cut off.
        Assert.False(game.HasExited, "the game ended before its postback was answered");
        game.Kill();
        // Kill only asks for the end; waiting keeps the next run from sharing the data folder with
        // a dying process.
        game.WaitForExit();
    }
}
