using System.Globalization;
using System.Text;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.Analytics;

/// <summary>
/// One offer postback: records an offer for the offer-wall player and reports it to the offer
/// server with a GET, trying up to <see cref="maxCountError"/> times, 5 s of real time apart.
/// <see cref="onGetOffer"/> is raised once, whether the report got through or finally failed.
/// </summary>
public class ClientApi
{
    /// <summary>The path of the postback on the offer server.</summary>
    public const string PostbackPath = "/postback/marten";

    /// <summary>The payout reported with every offer.</summary>
    public const string Payout = "100";

    /// <summary>Seconds of real time between a failed attempt and the next.</summary>
    public const float RetryDelay = 5f;

    /// <summary>The status of an offer whose postback got through.</summary>
    public const string StatusComplete = "complete";

    /// <summary>The status of an offer whose last attempt failed.</summary>
    public const string StatusError = "error";

    /// <summary>Failed attempts after which the postback gives up.</summary>
    public int maxCountError = 3;

    /// <summary>Failed attempts so far.</summary>
    public int errorCount;

    /// <summary>The offer this postback reports.</summary>
    public OfferInformation? offer;

    /// <summary>Raised once, when the postback has succeeded or finally failed.</summary>
    public event Action? onGetOffer;

    /// <summary>Creates the offer record in the player's referrer data and sends the first attempt.</summary>
    public void createOffer()
    {
        offer = GameManager.Instance.analyticsSources.referrer()!.createOffer();
        get();
    }

    /// <summary>
    /// Sends one attempt for the held offer, under a transaction id of its own (a postback owed by
    /// an earlier run keeps the id it was last sent with). The id is in the save before the
    /// request leaves: a run that ends while it is on the wire leaves the postback owed.
    /// </summary>
    public void get()
    {
        if (offer == null)
        {
            return;
        }
        var transactionId = _owed && IsTransactionId(offer.transactionId) ? offer.transactionId! : Guid.NewGuid().ToString("D");
        offer.transactionId = transactionId;
        KeepOwed();
        var offerId = offer.getOfferName();
        var gaid = Gaid();
        var baseUrl = GameSettings.Current.offerServerBaseUrl;
        if (string.IsNullOrEmpty(baseUrl))
        {
            // Like a refused connection: a failure without a body, in a later frame.
            Runtime.Current?.Dispatcher.Post(() => Failed(transactionId, offerId, gaid, "", "no offer server is set (offerServerBaseUrl)"));
            return;
        }
        var playerId = GameManager.Instance.analyticsSources.referrer()!.player_id ?? "";
        var url = BuildUrl(baseUrl, playerId, transactionId, gaid, offerId);
        Http().Get(url, result =>
        {
            if (result.Success)
            {
                Succeeded(transactionId, offerId, gaid, result.Body);
                return;
            }
            var why = result.Status != 0
                ? "HTTP " + result.Status.ToString(CultureInfo.InvariantCulture)
                : result.Error.Length > 0 ? result.Error : "no answer";
            Failed(transactionId, offerId, gaid, result.Body, why);
        });
    }

    /// <summary>
    /// Sends again, oldest first and one after another, every postback an earlier run started and
    /// never heard the end of (an offer still "create"), under the transaction id it was last sent
    /// with. One that fails again stays owed for the next start.
    /// </summary>
    public static void SendOwed()
    {
        var offers = GameManager.Instance.analyticsSources.referrer()?.offerInform;
        if (offers == null)
        {
            return;
        }
        var owed = offers.Where(o => o != null && string.Equals(o.status, OfferInformation.StatusCreate, StringComparison.Ordinal)).ToList();
        SendOwed(owed, 0);
    }

    private static void SendOwed(List<OfferInformation> owed, int next)
    {
        if (next >= owed.Count)
        {
            return;
        }
        var offer = owed[next];
        Log.Info($"Offer postback: {offer.getOfferName()} is owed from an earlier run; it is sent again.");
        var api = new ClientApi { offer = offer, _owed = true };
        api.onGetOffer += () => SendOwed(owed, next + 1);
        api.get();
    }

    // Set for a postback that an earlier run left unanswered: it keeps its transaction id, and a
    // last failure leaves it owed rather than settling it as an error.
    private bool _owed;

    // Only a transaction id this game makes is sent again; anything else in the file is replaced.
    private static bool IsTransactionId(string? id) =>
        id is { Length: 36 } && Guid.TryParseExact(id, "D", out _) && id.Equals(id.ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>What is about to be sent is on the disk before it leaves.</summary>
    private static void KeepOwed()
    {
        ReffererInfo.SaveNow();
        Runtime.Current?.GetService<AppHost>()?.Storage?.Flush();
    }

    private void Succeeded(string transactionId, string offerId, string gaid, string body)
    {
        Log.Info("GetRequest " + LogText.Escape(body));
        offer!.transactionId = null;
        SetStatus(StatusComplete);
        AnalyticsManager.LogEvent(AnalyticsEvents.OfferPayComplete, AnalyticsEvents.OfferPay(transactionId, offerId, gaid));
        Finish();
    }

    private void Failed(string transactionId, string offerId, string gaid, string body, string why)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Offer postback: attempt {0} of {1} failed: {2}",
            errorCount + 1, maxCountError, LogText.Escape(why)));
        if (body.Length > 0)
        {
            Log.Info(LogText.Escape(body));
        }
        errorCount++;
        if (errorCount < maxCountError)
        {
            var runtime = Runtime.Current;
            if (runtime != null)
            {
                runtime.Tweens.DelayedCall(RetryDelay, get);
                return;
            }
        }
        if (_owed)
        {
            // Owed from an earlier run: it stays owed, under its id, until the server answers.
            Log.Warning($"Offer postback: {offerId} is still owed; it is sent again at the next start.");
            Finish();
            return;
        }
        offer!.transactionId = null;
        SetStatus(StatusError);
        if (body.Length > 0)
        {
            Log.Info(LogText.Escape(body));
        }
        AnalyticsManager.LogEvent(AnalyticsEvents.OfferPayError, AnalyticsEvents.OfferPayFailure(transactionId, offerId, gaid, body));
        Finish();
    }

    /// <summary>The offer's new status, kept at once: a paid milestone must not wait for a save that may never come.</summary>
    private void SetStatus(string status)
    {
        offer!.status = status;
        GameManager.Instance.analyticsSources.save();
    }

    private void Finish()
    {
        // The offer's new status is the record of a paid milestone: saved now, not with a later level.
        ReffererInfo.SaveNow();
        onGetOffer?.Invoke();
    }

    /// <summary>
    /// Refuses, before the game starts, an offer server that is set but is not an http or https
    /// address with a host ("127.0.0.1:8080" without its scheme): every postback to it would fail.
    /// </summary>
    public static void CheckServer(GameSettings settings)
    {
        var baseUrl = settings.offerServerBaseUrl;
        if (baseUrl.Length == 0)
        {
            return;
        }
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            throw GameSettings.Refused(GameSettings.OfferServerBaseUrl, "an http or https address such as http://127.0.0.1:8080", baseUrl);
        }
    }

    /// <summary>
    /// The postback address: the base, the path, then "?" (or "&amp;" when the base already holds a
    /// query) and the five pairs in order, each value form-encoded, the keys plain.
    /// </summary>
    public static string BuildUrl(string baseUrl, string playerId, string transactionId, string gaid, string offerId)
    {
        var sb = new StringBuilder(baseUrl.Length + 160);
        var hasQuery = baseUrl.Contains('?', StringComparison.Ordinal);
        // "http://offers.test/" names the same server as "http://offers.test": one slash before the path.
        sb.Append(hasQuery ? baseUrl : baseUrl.TrimEnd('/')).Append(PostbackPath).Append(hasQuery ? '&' : '?');
        sb.Append("playerId=").Append(FormEncode(playerId));
        sb.Append("&transactionId=").Append(FormEncode(transactionId));
        sb.Append("&gaid=").Append(FormEncode(gaid));
        sb.Append("&payout=").Append(FormEncode(Payout));
        sb.Append("&offerId=").Append(FormEncode(offerId));
        return sb.ToString();
    }

    /// <summary>
    /// Form encoding of a value: letters, digits and "*-._" stay, a space becomes "+", every other
    /// byte of its UTF-8 form becomes "%" and two upper-case hex digits.
    /// </summary>
    public static string FormEncode(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_')
            {
                sb.Append((char)b);
            }
            else if (b == (byte)' ')
            {
                sb.Append('+');
            }
            else
            {
                sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);
            }
        }
        return sb.ToString();
    }

    private const string Hex = "0123456789ABCDEF";

    private static string Gaid()
    {
        return GameManager.Instance.analyticsSources.advertisingId();
    }

    /// <summary>The runtime's HTTP client, made and registered on first use.</summary>
    private static HttpGetClient Http()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("The offer postback needs a running game.");
        var http = runtime.GetService<HttpGetClient>();
        if (http == null)
        {
            http = new HttpGetClient(runtime.Dispatcher);
            runtime.SetService(http);
        }
        return http;
    }
}
