namespace Quietbrook.Platform.Services.Ads;

/// <summary>A house interstitial: one load, at most one show.</summary>
internal sealed class HouseInterstitialAd : IInterstitialAd
{
    private readonly HouseAdNetwork _network;
    private bool _loadStarted;
    private AdCreative? _creative;
    private bool _shown;
    private bool _destroyed;

    public HouseInterstitialAd(HouseAdNetwork network, string adUnitId)
    {
        _network = network;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<AdError>? OnAdFailedToShow;

    public void LoadAd(AdRequest request)
    {
        if (_loadStarted || _destroyed)
        {
            var e = new AdError(AdError.InvalidRequest, _destroyed ? "The ad was destroyed." : "The ad has already been loaded.");
            _network.Schedule(0, null, () => OnAdFailedToLoad?.Invoke(e));
            return;
        }
        _loadStarted = true;
        _network.Load(AdFormat.Interstitial, adUnitId, request,
            creative => { _creative = creative; return () => OnAdLoaded?.Invoke(); },
            error => () => OnAdFailedToLoad?.Invoke(error));
    }

    public bool IsLoaded() => _creative != null && !_shown && !_destroyed;

    public void Show()
    {
        var p = _network.ShowFullScreen(AdFormat.Interstitial, adUnitId, _destroyed ? null : _creative, _shown,
            e => OnAdFailedToShow?.Invoke(e), () => OnAdOpening?.Invoke(), static () => { }, () => OnAdClosed?.Invoke());
        _shown |= p != null;
    }

    public void Destroy() => _destroyed = true;
}
