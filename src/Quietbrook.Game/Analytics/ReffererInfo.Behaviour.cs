using System.Globalization;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Analytics;

/// <summary>What the attribution record does: reading the referrer, counting, making offers and pushing user properties.</summary>
public partial class ReffererInfo
{
    /// <summary>The "src" value of a player who came from an offer wall (letter case counts).</summary>
    public const string OfferwallSource = "offerwall";

    /// <summary>The user property that carries the player's current level.</summary>
    public const string CurrentLevelProperty = "CurrentLevel";

    /// <summary>
    /// Takes in the install-referrer string: keeps it whole in <see cref="query"/>, reads "src" and
    /// "player_id", and for an offer-wall player pushes the referrer's user properties and logs
    /// "install_event" straight to the client (without the counter refresh of LogEvent).
    /// A null or empty referrer leaves the record as it is.
    /// </summary>
    public void parse(string? installReferrer)
    {
        if (string.IsNullOrEmpty(installReferrer))
        {
            return;
        }
        query = installReferrer;
        var pairs = ReferrerQuery.Parse(installReferrer);
        src = ReferrerQuery.Get(pairs, "src");
        player_id = ReferrerQuery.Get(pairs, "player_id");
        if (isOfferwall())
        {
            setUserProperties();
            AnalyticsServices.Client()?.LogEvent(AnalyticsEvents.install_event, []);
        }
    }

    /// <summary>True exactly when <see cref="src"/> is "offerwall".</summary>
    public bool isOfferwall() => string.Equals(src, OfferwallSource, StringComparison.Ordinal);

    /// <summary>For an offer-wall player: the user id becomes <see cref="player_id"/> and every key of the referrer becomes a user property.</summary>
    public void setUserProperties()
    {
        if (!isOfferwall())
        {
            return;
        }
        var client = AnalyticsServices.Client();
        if (client == null)
        {
            return;
        }
        client.SetUserId(player_id);
        foreach (var (name, value) in ReferrerQuery.Parse(query))
        {
            client.SetUserProperty(name, value);
        }
    }

    /// <summary>Pushes "CurrentLevel" (the game manager's player level) and every counter, in list order.</summary>
    public void UpdateUserParametrs()
    {
        var client = AnalyticsServices.Client();
        if (client == null)
        {
            return;
        }
        if (AnalyticsServices.GameManager()?.analyticsSources.level() is int level)
        {
            client.SetUserProperty(CurrentLevelProperty, level.ToString(CultureInfo.InvariantCulture));
        }
        if (analyticsParametrs == null)
        {
            return;
        }
        foreach (var p in analyticsParametrs)
        {
            if (p?.name != null)
            {
                client.SetUserProperty(p.name, p.count.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>Raises the counter <paramref name="name"/> by one, creating it at 1. Counters never go down.</summary>
    public void AddParametr(string name)
    {
        var counter = getAnalyticsParametr(name);
        if (counter == null)
        {
            analyticsParametrs ??= new List<AnalyticsParametr>();
            analyticsParametrs.Add(new AnalyticsParametr { name = name, count = 1 });
        }
        else
        {
            counter.count++;
        }
        SaveNow();
    }

    /// <summary>
    /// Writes the player's record now, when a game is running: what the player has earned (a
    /// referrer, a counter, an offer's status) is saved when it changes, since a run may end before
    /// the next won level saves anything.
    /// </summary>
    public static void SaveNow() => AnalyticsServices.GameManager()?.analyticsSources.save();

    /// <summary>The first counter named <paramref name="name"/>, or null.</summary>
    public AnalyticsParametr? getAnalyticsParametr(string name)
    {
        if (analyticsParametrs == null)
        {
            return null;
        }
        foreach (var p in analyticsParametrs)
        {
            if (p != null && string.Equals(p.name, name, StringComparison.Ordinal))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Appends a new offer, numbered after those already made, with status "create", and returns it.</summary>
    public OfferInformation createOffer()
    {
        offerInform ??= new List<OfferInformation>();
        var offer = new OfferInformation { id = offerInform.Count + 1, status = OfferInformation.StatusCreate };
        offerInform.Add(offer);
        return offer;
    }
}
