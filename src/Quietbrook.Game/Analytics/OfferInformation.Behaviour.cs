using System.Globalization;

namespace Quietbrook.Game.Analytics;

public partial class OfferInformation
{
    /// <summary>The status of an offer just made.</summary>
    public const string StatusCreate = "create";

    /// <summary>The offer's name as the offer server knows it: "quietbrook_" and the id.</summary>
    public string getOfferName() => "quietbrook_" + id.ToString(CultureInfo.InvariantCulture);
}
