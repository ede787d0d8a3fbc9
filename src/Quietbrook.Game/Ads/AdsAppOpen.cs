namespace Quietbrook.Game.Ads;

/// <summary>
/// The app-open controller. Until an advertising network is wired in nothing is ever loaded, so no
/// advertisement is ever available and showing does nothing.
/// </summary>
public class AdsAppOpen
{
    /// <summary>Hours a loaded advertisement stays usable.</summary>
    public readonly int APPOPEN_TIMEOUT = 4;

    private string _adUnitId = "";

    // Raised by the load and show callbacks of a network; none is wired in yet.
#pragma warning disable CS0067
    /// <summary>Raised when a load succeeded.</summary>
    public event Action? OnAppOpenAd;

    /// <summary>Raised when a shown advertisement has closed.</summary>
    public event Action? OnCloseAppOpenAd;

    /// <summary>Raised when a load failed.</summary>
    public event Action? OnErrorAppOpenAd;
#pragma warning restore CS0067

    /// <summary>True when an advertisement is held and younger than <see cref="APPOPEN_TIMEOUT"/> hours; never, without a network.</summary>
    public bool IsAdAvailable => false;

    /// <summary>The unit identifier of the last load.</summary>
    public string adUnitId => _adUnitId;

    /// <summary>Starts the first load and the following of foreground changes.</summary>
    public void init() => RequestAndLoadAppOpenAd();

    /// <summary>Starts a load unless an advertisement is available: the unit is read from the configuration. Without a network there is nothing to load from.</summary>
    public void RequestAndLoadAppOpenAd()
    {
        if (IsAdAvailable)
        {
            return;
        }
        _adUnitId = AdUnitIds.Of(u => u.AdUnitAppOpen);
    }

    /// <summary>Shows the advertisement if one is available and none is on screen; otherwise nothing happens and nothing is raised.</summary>
    public void ShowAppOpenAd()
    {
        if (!IsAdAvailable)
        {
            return;
        }
    }
}
