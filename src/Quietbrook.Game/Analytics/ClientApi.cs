using System.Globalization;
using System.Text;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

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
        offer = GameManager.Instance.userData.reffererInfo.createOffer();
        get();
    }

    /// <summary>Sends one attempt for the held offer, under a transaction id of its own.</summary>
    public void get()
    {
        if (offer == null)
        {
            return;
        }
        var transactionId = Guid.NewGuid().ToString("D");
        var offerId = offer.getOfferName();
        var gaid = Gaid();
        var baseUrl = GameSettings.Current.offerServerBaseUrl;
        if (string.IsNullOrEmpty(baseUrl))
        {
            // Like a refused connection: a failure without a body, in a later frame.
            Runtime.Current?.dispatcher.Post(() => Failed(transactionId, offerId, gaid, "", "no offer server is set (offerServerBaseUrl)"));
            return;
        }
        var playerId = GameManager.Instance.userData.reffererInfo.player_id ?? "";
        var url = BuildUrl(baseUrl, playerId, transactionId, gaid, offerId);
        Http().Get(url, result =>
        {
            if (result.success)
            {
                Succeeded(transactionId, offerId, gaid, result.body);
                return;
            }
            var why = result.status != 0
                ? "HTTP " + result.status.ToString(CultureInfo.InvariantCulture)
                : result.error.Length > 0 ? result.error : "no answer";
            Failed(transactionId, offerId, gaid, result.body, why);
        });
    }

    private void Succeeded(string transactionId, string offerId, string gaid, string body)
    {
        Log.Info("GetRequest " + LogText.Escape(body));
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
                runtime.tweens.DelayedCall(RetryDelay, get);
                return;
            }
        }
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
        GameManager.Instance.database?.SaveUserData(false, null, null);
    }

    private void Finish()
    {
        // The offer's new status is the record of a paid milestone: saved now, not with a later level.
        ReffererInfo.SaveNow();
        onGetOffer?.Invoke();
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
        var ads = GameManager.Instance.adManager;
        return ads?.advertisingID ?? "";
    }

    /// <summary>The runtime's HTTP client, made and registered on first use.</summary>
    private static HttpGetClient Http()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("The offer postback needs a running game.");
        var http = runtime.GetService<HttpGetClient>();
        if (http == null)
        {
            http = new HttpGetClient(runtime.dispatcher);
            runtime.SetService(http);
        }
        return http;
    }
}
