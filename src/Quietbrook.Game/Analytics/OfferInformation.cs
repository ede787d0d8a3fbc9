namespace Quietbrook.Game.Analytics;

/// <summary>One offer made to an offer-wall player.</summary>
public partial class OfferInformation
{
    /// <summary>1 for the player's first offer, 2 for the second, and so on.</summary>
    public int id;

    /// <summary>"create" when made, then "complete" or "error".</summary>
    public string? status;
}
