using System.Text.Json.Serialization;

namespace Quietbrook.Game.Analytics;

/// <summary>
/// One offer made for an offer-wall player; saved with the profile (keys id, status, and
/// transactionId while its postback is owed).
/// </summary>
public partial class OfferInformation
{
    /// <summary>1 for the player's first offer, 2 for the second, and so on.</summary>
    public int id;

    /// <summary>"create" when made, later "complete" or "error".</summary>
    public string? status;

    /// <summary>
    /// The transaction id of the postback's last request while the server has not answered it
    /// (written before the request leaves, so a run that ends mid-request leaves it owed); cleared
    /// once the postback ends. Left out of the file when there is none, so a settled offer reads
    /// as it always has, and a build that does not know the key ignores it.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? transactionId;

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
