using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The interstitial controller. Until an advertising network is wired in nothing is ever loaded,
/// so every <see cref="show"/> reports <see cref="onErrorAd"/> at once and the game moves on without
/// an advertisement.
/// </summary>
public class RequestInterstitial
{
    /// <summary>The log line of a show that found nothing loaded.</summary>
    public const string NotLoadedLine = "RequestInterstitial isloaded false";

    /// <summary>Raised when a shown advertisement was closed.</summary>
    public event Action? onCloseAd;

    /// <summary>Raised when no advertisement could be shown.</summary>
    public event Action? onErrorAd;

    /// <summary>The unit identifier of the last load; empty while nothing was loaded.</summary>
    public string adUnitId = "";

    /// <summary>True once an advertisement is ready to show; never, without a network.</summary>
    public bool isLoaded => false;

    /// <summary>Starts a new load: the unit is read from the configuration. Without a network there is nothing to load from.</summary>
    public virtual void LoadAd()
    {
        adUnitId = AdUnitIds.Of(u => u.AdUnitInter);
    }

    /// <summary>Shows the loaded advertisement, or reports <see cref="onErrorAd"/> at once when none is loaded.</summary>
    public virtual void show()
    {
        if (isLoaded)
        {
            return;
        }
        // The error comes first: the waiting window moves on whatever the logging does.
        onErrorAd?.Invoke();
        AnalyticsManager.LogEvent(AnalyticsEvents.IsloadedFalseInterstitialAd, AnalyticsEvents.Ad(adUnitId));
        Log.Info(NotLoadedLine);
    }

    /// <summary>Reports that the shown advertisement was closed, then starts the next load.</summary>
    protected void HandleOnAdClosed()
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.ClosedInterstitialAd, AnalyticsEvents.Ad(adUnitId));
        onCloseAd?.Invoke();
        LoadAd();
    }
}
