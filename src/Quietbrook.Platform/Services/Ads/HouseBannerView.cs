/*
 * Loads banner creatives, draws them through the presenter and reports presses and the return from
 * them as events. Drawing a fill happens on the main thread during the network's tick; the events
 * follow on its worker thread. Each fill replaces the banner on display, until Destroy takes it
 * down and makes later loads and presses do nothing.
 */
namespace Quietbrook.Platform.Services.Ads;

/// <summary>The house banner view: shown through the presenter once loaded, until destroyed.</summary>
internal sealed class HouseBannerView : IBannerView
{
    private readonly HouseAdNetwork _network;
    private BannerPresentation? _shown;
    private bool _destroyed;

    public HouseBannerView(HouseAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed)
        {
            return;
        }
        _network.Load(AdFormat.Banner, AdUnitId, request,
            creative =>
            {
                // A fill can arrive after Destroy; drawing it then would leave a banner that
                // nothing removes, yet OnAdLoaded is still raised.
                if (!_destroyed)
                {
                    if (_shown != null)
                    {
                        _network.Presenter?.RemoveBanner(_shown);
                    }
                    _shown = new BannerPresentation(this, creative);
                    _network.Presenter?.ShowBanner(_shown);
                }
                return () => OnAdLoaded?.Invoke();
            },
            error => () => OnAdFailedToLoad?.Invoke(error));
    }

    public void Destroy()
    {
        if (_destroyed)
        {
            return;
        }
        _destroyed = true;
        if (_shown != null)
        {
            _network.Presenter?.RemoveBanner(_shown);
            _shown = null;
        }
    }

    internal void Clicked()
    {
        if (_destroyed || _shown == null)
        {
            return;
        }
        _network.OpenLink(AdFormat.Banner, AdUnitId, _shown.Creative.Link);
        // The network keeps only the last pressed view and calls its RaiseClosed once, after the
        // window regains the focus.
        _network.BannerOpened(this);
        _network.Schedule(0, null, () => OnAdOpening?.Invoke());
    }

    internal void RaiseClosed() => OnAdClosed?.Invoke();
}
