using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The advertising module: owns one controller per format for the whole run, starts them, keeps the
/// advertising identifier and opens the companion application. Until an advertising network is
/// wired in, start-up completes at once and no controller ever loads anything.
/// </summary>
public sealed class AdManager : Imodule
{
    /// <summary>The companion application's package id when no setting names another.</summary>
    public const string DefaultCompanionPackageId = "com.quietbrook.companion";

    /// <summary>The store link of the companion application, followed by its package id.</summary>
    public const string StoreLinkPrefix = "market://details?id=";

    /// <summary>Interstitial controller.</summary>
    public RequestInterstitial requestInterstitial;

    /// <summary>Rewarded-video controller.</summary>
    public RewardAdShow reward;

    /// <summary>Banner controller.</summary>
    public BannerAd _bannerAd;

    private readonly AdsAppOpen _appOpenAd;
    private readonly AdsNative _adsNative;
    private bool _initRaised;

    /// <summary>The device's advertising identifier; empty until one has been read, and it may stay empty.</summary>
    public string advertisingID = "";

    /// <summary>The companion application opened by <see cref="launch"/>.</summary>
    public string companionPackageId = DefaultCompanionPackageId;

    /// <summary>Creates the five controllers, in the order interstitial, rewarded, app-open, native, banner. No work starts before <see cref="init"/>.</summary>
    public AdManager()
    {
        requestInterstitial = new RequestInterstitial();
        reward = new RewardAdShow();
        _appOpenAd = new AdsAppOpen();
        _adsNative = new AdsNative();
        _bannerAd = new BannerAd();
    }

    /// <summary>Raised once, when the module's start-up is complete.</summary>
    public event Action? OnInit;

    /// <summary>The app-open controller.</summary>
    public AdsAppOpen AppOpenAd => _appOpenAd;

    /// <summary>The native-advertisement controller.</summary>
    public AdsNative AdNative => _adsNative;

    /// <summary>Starts the module. Without a network to initialise, the start-up steps run at once.</summary>
    public void init()
    {
        Log.Info("Ads init start");
        check();
    }

    private void check()
    {
        _appOpenAd.init();
        _adsNative.LoadAd();
        GetAndroidAdvertiserId();
        Log.Info("advertisingID " + advertisingID);
        if (_initRaised)
        {
            return;
        }
        _initRaised = true;
        OnInit?.Invoke();
    }

    /// <summary>Reads the identifier of the device's advertising service; without one it stays empty.</summary>
    public void GetAndroidAdvertiserId()
    {
        advertisingID = "";
    }

    /// <summary>Asks the platform for the identifier when the device service gave none.</summary>
    public void checkADID()
    {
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
    public object? GetNativeAd() => _adsNative.ShowAd();

    /// <summary>Starts a new native load.</summary>
    public void LoadNativeAd() => _adsNative.LoadAd();

    /// <summary>
    /// Opens the companion application. A desktop has no package manager to launch it through, so
    /// its store page is opened instead.
    /// </summary>
    public void launch()
    {
        Log.Info("START LAUNCH");
        Log.Info("OPEN URL");
        var app = Runtime.Current?.GetService<AppHost>();
        if (app == null)
        {
            Log.Warning("No application host: the companion's store page cannot be opened.");
            return;
        }
        app.OpenURL(StoreLinkPrefix + companionPackageId);
    }
}
