using System.Collections;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The advertising module: owns one controller per format for the whole run, initialises the SDK,
/// starts the first app-open and native loads, keeps the advertising identifier and opens the
/// companion application. Start-up completes only after the SDK's initialisation callback.
/// </summary>
public sealed class AdManager : Imodule
{
    /// <summary>The companion application's package id when no setting names another.</summary>
    public const string DefaultCompanionPackageId = "com.quietbrook.companion";

    /// <summary>The store link of the companion application, followed by its package id; a phone's store app opens it, no desktop does.</summary>
    public const string StoreLinkPrefix = "market://details?id=";

    /// <summary>The store's web page of the companion application, followed by its package id: what a desktop opens.</summary>
    public const string StorePagePrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>How much of an opened page's address the log keeps.</summary>
    private const int LoggedUrlLength = 300;

    /// <summary>The log line's start for the advertising identifier.</summary>
    public const string AdvertisingIdLine = "advertisingID ";

    /// <summary>Interstitial controller.</summary>
    public RequestInterstitial requestInterstitial;

    /// <summary>Rewarded-video controller.</summary>
    public RewardAdShow reward;

    /// <summary>Banner controller.</summary>
    public BannerAd _bannerAd;

    private readonly AdsAppOpen _appOpenAd;
    private readonly AdsNative _adsNative;
    private readonly AdsContext _ads;
    private bool _initRaised;
    private bool _initStarted;

    /// <summary>The device's advertising identifier; empty until one has been read, and it may stay empty.</summary>
    public string advertisingID = "";

    /// <summary>The companion application opened by <see cref="launch"/>.</summary>
    public string companionPackageId = DefaultCompanionPackageId;

    /// <summary>A web page (http or https) to open for the companion instead of its store's page; empty for the store's.</summary>
    public string companionPageUrl = "";

    /// <summary>
    /// The package manager's launch-intent lookup: the companion's launcher, or null when it is not
    /// installed. A desktop has none, so the store page opens.
    /// </summary>
    public Func<string, Action?> getLaunchIntentForPackage = static _ => null;

    /// <summary>Creates the five controllers, in the order interstitial, rewarded, app-open, native, banner. No work starts before <see cref="init"/>.</summary>
    public AdManager()
    {
        requestInterstitial = new RequestInterstitial();
        reward = new RewardAdShow();
        _appOpenAd = new AdsAppOpen();
        _adsNative = new AdsNative();
        _bannerAd = new BannerAd();
        _ads = new AdsContext();
        var setting = GameSettings.Current.Get(GameSettings.CompanionPackageId);
        if (!string.IsNullOrEmpty(setting))
        {
            companionPackageId = setting;
        }
        companionPageUrl = GameSettings.Current.Get(GameSettings.CompanionPageUrl);
    }

    /// <summary>Raised once, after the SDK reported it is ready and the first loads were started.</summary>
    public event Action? OnInit;

    /// <summary>The app-open controller.</summary>
    public AdsAppOpen AppOpenAd => _appOpenAd;

    /// <summary>The native-advertisement controller.</summary>
    public AdsNative AdNative => _adsNative;

    /// <summary>True once <see cref="OnInit"/> has been raised.</summary>
    public bool isInitialized => _initRaised;

    /// <summary>Starts the SDK; <see cref="OnInit"/> follows on the main thread after its callback.</summary>
    public void init()
    {
        Log.Info("Ads init start");
        if (_initStarted)
        {
            return;
        }
        _initStarted = true;
        var sdk = _ads.sdk;
        if (sdk == null)
        {
            // Start-up must not wait for a network that is not there.
            Log.Warning("No advertising SDK is registered: advertisements stay off for this run.");
            _ads.Post(check());
            return;
        }
        // The callback may come on any thread: it only hands the rest to the main thread.
        sdk.Initialize(_ => _ads.Post(check()));
    }

    private IEnumerator check()
    {
        yield return Wait.EndOfFrame;
        _appOpenAd.init();
        _adsNative.LoadAd();
        GetAndroidAdvertiserId();
        Log.Info(advertisingID.Length > 0
            ? AdvertisingIdLine + LogText.Escape(advertisingID)
            : AdvertisingIdLine + "not read: this device has no advertising-identifier service (the platform is asked once start-up is done)");
        if (_initRaised)
        {
            yield break;
        }
        _initRaised = true;
        OnInit?.Invoke();
    }

    /// <summary>
    /// Reads the identifier of the device's advertising service. A desktop has no Android runtime,
    /// so the attempt fails, silently, and the identifier stays empty.
    /// </summary>
    public void GetAndroidAdvertiserId()
    {
        advertisingID = "";
    }

    /// <summary>Asks the platform for the identifier when the device service gave none.</summary>
    public void checkADID()
    {
        if (string.IsNullOrEmpty(advertisingID))
        {
            GetEngineAdvertiserId();
        }
    }

    /// <summary>Asks the platform for the identifier; the answer is stored and logged on the main thread.</summary>
    public void GetEngineAdvertiserId()
    {
        var provider = Runtime.Current?.GetService<IAdvertisingIdProvider>();
        if (provider == null)
        {
            Log.Warning("advertisingID stays empty: the platform has no advertising-identifier service.");
            return;
        }
        provider.RequestAdvertisingIdentifier((id, trackingEnabled, error) => _ads.Post(() =>
        {
            advertisingID = id ?? "";
            Log.Info(advertisingID.Length > 0
                ? AdvertisingIdLine + LogText.Escape(advertisingID)
                : AdvertisingIdLine + "still empty: the platform gave none" + (string.IsNullOrEmpty(error) ? "" : " (" + LogText.Escape(error) + ")"));
        }));
    }

    /// <summary>The banner controller requests its banner.</summary>
    public void LoadBanner() => _bannerAd.loadBanner();

    /// <summary>Destroys the banner view, if there is one.</summary>
    public void RemoveBanner() => _bannerAd.Remove();

    /// <summary>Starts loading the interstitial and then the rewarded advertisement.</summary>
    public void preLoadAd()
    {
        requestInterstitial.LoadAd();
        reward.LoadAd();
    }

    /// <summary>One interstitial load.</summary>
    public void loadInterstitialAd() => requestInterstitial.LoadAd();

    /// <summary>One rewarded load.</summary>
    public void loadRewardAd() => reward.LoadAd();

    /// <summary>The native advertisement for the exit window, or none while none is loaded (a load then starts).</summary>
    public INativeAd? GetNativeAd() => _adsNative.ShowAd();

    /// <summary>Starts a new native load.</summary>
    public void LoadNativeAd() => _adsNative.LoadAd();

    /// <summary>Opens the companion application, or its store page when it is not installed.</summary>
    public void launch()
    {
        Log.Info("START LAUNCH");
        Action? intent = null;
        try
        {
            intent = getLaunchIntentForPackage(companionPackageId);
        }
        catch (Exception e)
        {
            Log.Info(LogText.Escape(e.Message));
        }
        if (intent != null)
        {
            Log.Info("OPEN INTENT");
            try
            {
                intent();
            }
            catch (Exception e)
            {
                Log.Warning($"The companion application could not be started: {LogText.Escape(e.Message)}");
            }
            return;
        }
        Log.Info("OPEN URL");
        var app = Runtime.Current?.GetService<AppHost>();
        if (app == null)
        {
            Log.Warning("No application host: the companion's store page cannot be opened.");
            return;
        }
        var url = CompanionPage(out var which);
        try
        {
            app.OpenURL(url);
        }
        catch (Exception e)
        {
            Log.Warning($"The companion's store page could not be opened: {LogText.Escape(e.Message)}");
            return;
        }
        Log.Info($"Companion: opened {which}: {LogText.Escape(url, LoggedUrlLength)}");
    }

    /// <summary>
    /// The web page a desktop opens for the companion: the one the companionPageUrl setting names,
    /// when that is an http or https address, else the store's web page for the package id.
    /// </summary>
    public string CompanionPage(out string which)
    {
        if (companionPageUrl.Length > 0)
        {
            if (Uri.TryCreate(companionPageUrl, UriKind.Absolute, out var page) && page.Scheme is "http" or "https" && page.Host.Length > 0)
            {
                which = "the page the companionPageUrl setting names";
                // The parsed form: escaped, so it is one line in the log and one argument to the opener.
                return page.AbsoluteUri;
            }
            Log.Warning("The companionPageUrl setting is not an http or https address; the store's web page opens instead.");
        }
        which = "the store's web page";
        return StorePagePrefix + Uri.EscapeDataString(companionPackageId);
    }
}
