namespace Quietbrook.Platform.Services.Ads;

/// <summary>
/// What the house interstitial and rewarded ads share: one load, at most one show, and nothing after
/// a destroy. The format decides which callbacks a show reports.
/// </summary>
internal abstract class HouseFullScreenAd
{
    private readonly HouseAdNetwork _network;
    private readonly AdFormat _format;
    private bool _loadStarted;
    private AdCreative? _creative;
    private bool _shown;
    private bool _destroyed;

    protected HouseFullScreenAd(HouseAdNetwork network, AdFormat format, string adUnitId)
    {
        _network = network;
        _format = format;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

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
        _network.Load(_format, AdUnitId, request,
            creative => { _creative = creative; return () => OnAdLoaded?.Invoke(); },
            error => () => OnAdFailedToLoad?.Invoke(error));
    }

    public bool IsLoaded() => _creative != null && !_shown && !_destroyed;

    public void Show()
    {
        var p = _network.ShowFullScreen(_format, AdUnitId, _destroyed ? null : _creative, _shown,
            e => OnAdFailedToShow?.Invoke(e), () => OnAdOpening?.Invoke(), Rewarded, () => OnAdClosed?.Invoke());
        _shown |= p != null;
    }

    public void Destroy() => _destroyed = true;

    /// <summary>Called when a shown ad has earned its reward; only a rewarded ad has one.</summary>
    protected virtual void Rewarded()
    {
    }
}
