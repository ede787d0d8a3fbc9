using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// "ExitWindow": asks whether to leave the game and carries the native advertisement. Its views stay
/// hidden until an advertisement is there; one that arrives while the window is open fills them.
/// Leaving quits the desktop game (a phone would only go to the background).
/// </summary>
public class ExitWindow : BaseWindow
{
    /// <summary>The advertising-choices logo.</summary>
    public Image? _adChoices;

    /// <summary>The advertisement's main image.</summary>
    public Image? _bodyImage;

    /// <summary>The main image's height follows its texture's shape.</summary>
    public AspectRatioFitter? _bodyImageFitter;

    /// <summary>The "Ad" badge on the image's top-left corner (the choices logo takes the top-right one).</summary>
    public Transform? _adBadge;

    /// <summary>The advertisement's headline.</summary>
    public Text? _headlineText;

    /// <summary>The advertisement's call to action.</summary>
    public Text? _callActionText;

    private AdsNative? _waitingOn;

    public override void init(object[] prms)
    {
        base.init(prms);
        SetViews(false);
        var ads = GameManager.Instance.adManager;
        if (ads == null)
        {
            // Before the game has started (the splash) there is no advertising: a plain question.
            return;
        }
        var ad = ads.GetNativeAd();
        if (ad != null)
        {
            fillWindow(ad);
            return;
        }
        _waitingOn = ads.AdNative;
        _waitingOn.OnLoadedNativeAd += fillWindow;
    }

    /// <summary>Lays the advertisement out, or hides its views when there is none.</summary>
    public void fillWindow(INativeAd? nativeAd)
    {
        StopWaiting();
        if (nativeAd == null)
        {
            SetViews(false);
            return;
        }
        SetViews(true);
        var logo = nativeAd.GetAdChoicesLogoTexture();
        var headline = nativeAd.GetHeadlineText();
        var callToAction = nativeAd.GetCallToActionText();
        var images = nativeAd.GetImageTextures();
        if (images.Count > 0 && _bodyImage != null)
        {
            var first = images[0];
            if (_bodyImageFitter != null)
            {
                _bodyImageFitter.AspectRatio = (float)first.Width / (float)first.Height;
            }
            _bodyImage.Texture = first.Path;
            nativeAd.RegisterImageGameObjects([_bodyImage.SceneObject]);
        }
        if (_adChoices != null)
        {
            _adChoices.SceneObject.SetActive(false);
            if (logo != null)
            {
                _adChoices.SceneObject.SetActive(true);
                _adChoices.Texture = logo.Path;
            }
        }
        if (_headlineText != null)
        {
            _headlineText.Value = headline;
        }
        if (_callActionText != null)
        {
            _callActionText.Value = callToAction;
        }
        if (_adChoices != null)
        {
            nativeAd.RegisterAdChoicesLogoGameObject(_adChoices.SceneObject);
        }
        if (_headlineText != null)
        {
            nativeAd.RegisterHeadlineTextGameObject(_headlineText.SceneObject);
        }
        if (_callActionText != null)
        {
            nativeAd.RegisterCallToActionGameObject(_callActionText.SceneObject);
        }
    }

    /// <summary>Stay: the window closes with its fade.</summary>
    public void onClickNo()
    {
        if (_isDeactiveted)
        {
            return;
        }
        OnDeactivated(false);
    }

    /// <summary>Leave: the window goes at once and the game quits.</summary>
    public void onClickYes() => LeaveGame("the exit window");

    public override void close()
    {
        // A window closing while it still waits for the advertisement must not be reached by it later.
        StopWaiting();
        base.close();
    }

    protected override void OnDestroy() => StopWaiting();

    private void StopWaiting()
    {
        if (_waitingOn != null)
        {
            _waitingOn.OnLoadedNativeAd -= fillWindow;
            _waitingOn = null;
        }
    }

    private void SetViews(bool shown)
    {
        foreach (var view in new Component?[] { _bodyImage, _adChoices, _headlineText, _callActionText })
        {
            if (view != null)
            {
                view.SceneObject.SetActive(shown);
            }
        }
    }
}
