namespace Quietbrook.Game.Analytics;

/// <summary>
/// The player's attribution record: the install referrer, the offers made for the player and the
/// named counters. It is saved with the profile, so its public fields are the file's keys, in this
/// order; rename or reorder none of them.
/// </summary>
public partial class ReffererInfo
{
    /// <summary>The referrer's "src" value; "offerwall" marks an offer-wall player.</summary>
    public string? src;

    /// <summary>The referrer's "player_id" value: the offer wall's id of the player.</summary>
    public string? player_id;

    /// <summary>The whole referrer string as received.</summary>
    public string? query;

    /// <summary>Offers created for this player, oldest first.</summary>
    public List<OfferInformation> offerInform = new();

    /// <summary>Named counters, in the order of their first use.</summary>
    public List<AnalyticsParametr> analyticsParametrs = new();
}
