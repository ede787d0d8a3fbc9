/*
 * Shows one already loaded creative full screen, at most once. Show passes its callbacks to the
 * network, which runs them on its worker thread at a later tick, so no event is raised inside Show
 * itself.
 */
namespace Quietbrook.Platform.Services.Ads;

/// <summary>A loaded house app-open ad.</summary>
internal sealed class HouseAppOpenAd : IAppOpenAd
{
    private readonly HouseAdNetwork _network;
    private readonly AdCreative _creative;
    private bool _shown;
    private bool _destroyed;

    public HouseAppOpenAd(HouseAdNetwork network, string adUnitId, AdCreative creative)
    {
        _network = network;
        AdUnitId = adUnitId;
        _creative = creative;
    }

    public string AdUnitId { get; }

    public event Action? OnAdDidDismissFullScreenContent;
    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;
    public event Action? OnAdDidPresentFullScreenContent;
    public event Action? OnAdDidRecordImpression;

    public void Show()
    {
        var p = _network.ShowFullScreen(AdFormat.AppOpen, AdUnitId, _destroyed ? null : _creative, _shown,
            e => OnAdFailedToPresentFullScreenContent?.Invoke(e),
            () =>
            {
                OnAdDidPresentFullScreenContent?.Invoke();
                OnAdDidRecordImpression?.Invoke();
            },
            static () => { },
            () => OnAdDidDismissFullScreenContent?.Invoke());
        // A refused show returns null and leaves the flag as it was, so an ad turned away while
        // another was up can be shown later.
        _shown |= p != null;
    }

    public void Destroy() => _destroyed = true;
}
