/*
 * Passes each load to the network and raises one of two events with the outcome, wrapping a
 * delivered creative in a new HouseNativeAd.
 */
namespace Quietbrook.Platform.Services.Ads;

/// <summary>Loads house native ads.</summary>
internal sealed class HouseNativeAdLoader : INativeAdLoader
{
    private readonly HouseAdNetwork _network;

    public HouseNativeAdLoader(HouseAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action<INativeAd>? OnNativeAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;

    /// <summary>
    /// Each callback returns an action that reads the event only when run, so handlers added before
    /// then are still called.
    /// </summary>
    public void LoadAd(AdRequest request) =>
        _network.Load(AdFormat.Native, AdUnitId, request,
            creative => { var ad = new HouseNativeAd(_network, AdUnitId, creative); return () => OnNativeAdLoaded?.Invoke(ad); },
            error => () => OnAdFailedToLoad?.Invoke(error));
}
