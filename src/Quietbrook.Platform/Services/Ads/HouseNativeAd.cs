/*
 * Serves one creative's texts and textures to the game and turns the views it registers into
 * links. The getters read straight from the creative, while the public registration methods end in
 * Register, which hooks a button press to the network's OpenLink. The choices logo leads to a
 * fixed address, the other views to the creative's own link.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Services.Ads;

/// <summary>A house native ad: its creative's texts and textures; registered views open its link when pressed.</summary>
internal sealed class HouseNativeAd : INativeAd
{
    /// <summary>Where the choices logo leads.</summary>
    public const string ChoicesLink = "https://quietbrook.example/ads/choices";

    private readonly HouseAdNetwork _network;
    private readonly AdCreative _creative;
    private readonly AdTexture[] _images;

    public HouseNativeAd(HouseAdNetwork network, string adUnitId, AdCreative creative)
    {
        _network = network;
        AdUnitId = adUnitId;
        _creative = creative;
        _images = [creative.Image];
    }

    public string AdUnitId { get; }

    public string GetHeadlineText() => _creative.Headline;

    public string GetBodyText() => _creative.Body;

    public string GetCallToActionText() => _creative.CallToAction;

    public string GetAdvertiserText() => _creative.Advertiser;

    public IReadOnlyList<AdTexture> GetImageTextures() => _images;

    public AdTexture? GetAdChoicesLogoTexture() => _creative.ChoicesLogo;

    public bool RegisterImageGameObjects(IReadOnlyList<SceneObject> views)
    {
        ArgumentNullException.ThrowIfNull(views);
        var all = true;
        foreach (var v in views)
        {
            // The non-short-circuit &= keeps registering after a failure: for a live, a null and a
            // live view, both live ones respond to presses, yet the result is false. An empty list
            // gives true.
            all &= Register(v, _creative.Link);
        }
        return all;
    }

    public bool RegisterAdChoicesLogoGameObject(SceneObject view) => Register(view, ChoicesLink);

    public bool RegisterHeadlineTextGameObject(SceneObject view) => Register(view, _creative.Link);

    public bool RegisterCallToActionGameObject(SceneObject view) => Register(view, _creative.Link);

    private bool Register(SceneObject? view, string link)
    {
        if (view == null || view.Destroyed)
        {
            return false;
        }
        // A button already on the view is reused, so listeners it has stay attached.
        var button = view.GetComponent<Button>() ?? view.AddComponent<Button>();
        button.OnClick.AddListener(() => _network.OpenLink(AdFormat.Native, AdUnitId, link));
        return true;
    }
}
