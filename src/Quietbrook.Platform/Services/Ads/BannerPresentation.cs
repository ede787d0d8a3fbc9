namespace Quietbrook.Platform.Services.Ads;

/// <summary>A loaded banner as the presenter draws it.</summary>
public sealed class BannerPresentation
{
    private readonly HouseBannerView _view;

    internal BannerPresentation(HouseBannerView view, AdCreative creative)
    {
        _view = view;
        Creative = creative;
    }

    public AdCreative Creative { get; }

    public string AdUnitId => _view.AdUnitId;

    /// <summary>The player pressed the banner: its link opens and the view reports opening.</summary>
    public void Click() => _view.Clicked();
}
