namespace Quietbrook.Game.Analytics;

/// <summary>One offer made for an offer-wall player; saved with the profile (keys id, status).</summary>
public partial class OfferInformation
{
    /// <summary>1 for the player's first offer, 2 for the second, and so on.</summary>
    public int id;

    /// <summary>"create" when made, later "complete" or "error".</summary>
    public string? status;

    /// <summary>An empty offer, as the save loader builds it before filling in the saved keys.</summary>
    public OfferInformation()
    {
    }

    /// <summary>An offer with its number and status.</summary>
    public OfferInformation(int id, string? status)
    {
        this.id = id;
        this.status = status;
    }
}
