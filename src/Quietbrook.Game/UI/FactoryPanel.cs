using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>Makes window objects from templates by name.</summary>
public class FactoryPanel : Component
{
    public const string START_LEVEL_PANEL = "StartLevel";
    public const string WIN_LEVEL_PANEL = "WinLevel";
    public const string LOOSE_LEVEL = "LooseLevel";
    public const string OFFER_NO_LEVELS = "OfferNoMoreLevels";
    public const string OFFER_MORE_LEVELS = "OfferMoreLevels";
    public const string NO_LEVELS = "NoMoreLevels";
    public const string LOADER = "Loader";
    public const string ADS_REQUEST = "AdsRequest";
    public const string PopUpText = "PopUpText";
    public const string EXIT = "ExitWindow";
}
