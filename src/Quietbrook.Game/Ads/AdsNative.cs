namespace Quietbrook.Game.Ads;

/// <summary>
/// The native-advertisement controller for the exit window. Until an advertising network is wired in
/// nothing is ever loaded, so <see cref="ShowAd"/> hands out none.
/// </summary>
public class AdsNative
{
    private string _adUnitId = "";
    private bool _isNativeAdLoad;

    // Raised by the loader callbacks of a network; none is wired in yet.
#pragma warning disable CS0067
    /// <summary>Raised when a load has ended: the advertisement on success, none on failure.</summary>
    public event Action<object?>? OnLoadedNativeAd;
#pragma warning restore CS0067

    /// <summary>The unit identifier of the last load.</summary>
    public string adUnitId => _adUnitId;

    /// <summary>True while a loaded advertisement is held.</summary>
    public bool isNativeAdLoad => _isNativeAdLoad;

    /// <summary>Starts a new load: the unit is read from the configuration. Without a network there is nothing to load from.</summary>
    public void LoadAd()
    {
        _isNativeAdLoad = false;
        _adUnitId = AdUnitIds.Of(u => u.AdUnitNative);
    }

    /// <summary>Starts a load when none is held, and returns the held advertisement (none while a load is under way).</summary>
    public object? ShowAd()
    {
        if (!_isNativeAdLoad)
        {
            LoadAd();
        }
        return null;
    }
}
