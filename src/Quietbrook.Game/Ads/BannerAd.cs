namespace Quietbrook.Game.Ads;

/// <summary>The banner controller. Until an advertising network is wired in no banner view is ever made.</summary>
public class BannerAd
{
    /// <summary>The unit identifier of the banner.</summary>
    public string adUnitId = "";

    /// <summary>Requests the one banner of the run.</summary>
    public void loadBanner() => RequestBanner();

    /// <summary>Creates and loads the banner, once: the unit is read from the configuration. Without a network there is nothing to load from.</summary>
    public void RequestBanner()
    {
        adUnitId = AdUnitIds.Of(u => u.AdUnitBanner);
    }

    /// <summary>Destroys the banner view, if there is one, and forgets it.</summary>
    public void Remove()
    {
    }
}
