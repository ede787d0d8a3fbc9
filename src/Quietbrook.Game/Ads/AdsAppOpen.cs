using System.Collections;
using Quietbrook.Game.Analytics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Ads;

/// <summary>
/// The app-open controller: keeps one app-open ad for at most four hours and shows it when the
/// start-up screen asks and whenever the application comes back to the foreground (on a desktop, a
/// restore or a long absence; see the house network's <c>DesktopReturn</c>), at most once every few minutes.
/// </summary>
public class AdsAppOpen
{
    /// <summary>Hours a loaded advertisement stays usable.</summary>
    public readonly int APPOPEN_TIMEOUT = 4;

    /// <summary>Minutes after an app-open ad was shown in which a return to the game shows no other.</summary>
    public const double ReturnCapMinutes = 4;

    private readonly AdsContext _ads = new();
    private DateTime? _shownAt;
    private IAppOpenAd? _appOpenAd;
    private DateTime _loadTime;
    private string _adUnitId = "";
    private bool _isShowingAppOpenAd;
    private IAppStateNotifier? _followed;

    /// <summary>Raised when a load succeeded.</summary>
    public event Action? OnAppOpenAd;

    /// <summary>Raised when a shown advertisement has closed (or failed to present).</summary>
    public event Action? OnCloseAppOpenAd;

    /// <summary>Raised when a load failed.</summary>
    public event Action? OnErrorAppOpenAd;

    /// <summary>The clock the four hours are measured on (UTC); tests move it.</summary>
    public Func<DateTime> utcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>True when an advertisement is held and younger than <see cref="APPOPEN_TIMEOUT"/> hours (at exactly four, no longer).</summary>
    public bool IsAdAvailable => _appOpenAd != null && (utcNow() - _loadTime).TotalHours < APPOPEN_TIMEOUT;

    /// <summary>The unit identifier of the last load.</summary>
    public string adUnitId => _adUnitId;

    /// <summary>True while an advertisement is on screen (or asked to show).</summary>
    public bool isShowing => _isShowingAppOpenAd;

    /// <summary>True while an advertisement is held, expired or not.</summary>
    public bool isHeld => _appOpenAd != null;

    /// <summary>When the held advertisement was loaded (UTC).</summary>
    public DateTime loadTime => _loadTime;

    /// <summary>Starts the first load and the following of foreground changes.</summary>
    public void init()
    {
        RequestAndLoadAppOpenAd();
        var notifier = _ads.sdk?.AppState;
        if (notifier != null && !ReferenceEquals(notifier, _followed))
        {
            _followed = notifier;
            notifier.AppStateChanged += OnAppStateChanged;
        }
    }

    /// <summary>Starts a load unless an advertisement is available; the request goes out at the end of the frame.</summary>
    public void RequestAndLoadAppOpenAd()
    {
        if (IsAdAvailable)
        {
            return;
        }
        _adUnitId = AdUnitIds.Of(u => u.AdUnitAppOpen);
        _ads.Post(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        yield return Wait.EndOfFrame;
        Log.Info("CreateLoadAd");
        AnalyticsManager.LogEvent(AnalyticsEvents.LoadAppOpenAd, AnalyticsEvents.Ad(_adUnitId));
        var sdk = _ads.sdk;
        if (sdk == null)
        {
            AdsContext.WarnNoSdk("app-open");
            yield break;
        }
        AdsContext.WarnIfNoUnit("app-open", _adUnitId);
        sdk.LoadAppOpen(_adUnitId, ScreenOrientation.Portrait, CreateAdRequest(), (ad, error) => _ads.Post(() => OnAppOpenAdLoad(ad, error)));
    }

    /// <summary>An ad request by the game's rule.</summary>
    public AdRequest CreateAdRequest() => _ads.BuildRequest();

    /// <summary>The load's answer: an advertisement to hold, or an error (the held one, if any, stays).</summary>
    public void OnAppOpenAdLoad(IAppOpenAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            error ??= new AdError(AdError.InternalError, "The load returned no ad.");
            AnalyticsManager.LogEvent(AnalyticsEvents.FailedLoadAppOpenAd, AnalyticsEvents.AdError(_adUnitId, error.Code, error.Message));
            Log.Info("App Open ad failed to load with error: " + error);
            OnErrorAppOpenAd?.Invoke();
            return;
        }
        Log.Info("OpenLoadAd");
        _appOpenAd = ad;
        _loadTime = utcNow();
        OnAppOpenAd?.Invoke();
    }

    /// <summary>Shows the advertisement if one is available and none is on screen; otherwise nothing happens and nothing is raised.</summary>
    public void ShowAppOpenAd()
    {
        if (!IsAdAvailable || _isShowingAppOpenAd)
        {
            return;
        }
        var ad = _appOpenAd!;
        // Marked at once, not only when presented: a second call in the meantime (the start-up
        // screen and a return to the foreground in one frame) must not show it twice.
        _isShowingAppOpenAd = true;
        ad.OnAdDidDismissFullScreenContent += () => _ads.Post(HandleAdDidDismissFullScreenContent);
        ad.OnAdFailedToPresentFullScreenContent += e => _ads.Post(() => HandleAdFailedToPresentFullScreenContent(e));
        ad.OnAdDidPresentFullScreenContent += () => _ads.Post(HandleAdDidPresentFullScreenContent);
        ad.OnAdDidRecordImpression += () => _ads.Post(HandleAdDidRecordImpression);
        ad.Show();
    }

    /// <summary>The advertisement is on screen.</summary>
    public void HandleAdDidPresentFullScreenContent()
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.ShowAppOpenAd, AnalyticsEvents.Ad(_adUnitId));
        _isShowingAppOpenAd = true;
        _shownAt = utcNow();
    }

    /// <summary>The SDK counted an impression.</summary>
    public void HandleAdDidRecordImpression() => Log.Info("Recorded ad impression");

    /// <summary>The player closed it: it is dropped, the next load starts, then listeners hear of the close.</summary>
    public void HandleAdDidDismissFullScreenContent()
    {
        Log.Info("Closed app open ad");
        _appOpenAd?.Destroy();
        _appOpenAd = null;
        _isShowingAppOpenAd = false;
        RequestAndLoadAppOpenAd();
        OnCloseAppOpenAd?.Invoke();
    }

    /// <summary>It could not be shown: dropped and reloaded, and reported as a close.</summary>
    public void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        AnalyticsManager.LogEvent(AnalyticsEvents.FailedPresentAppOpenAd, AnalyticsEvents.AdError(_adUnitId, error.Code, error.Message));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.Message));
        _isShowingAppOpenAd = false;
        _appOpenAd?.Destroy();
        _appOpenAd = null;
        RequestAndLoadAppOpenAd();
        OnCloseAppOpenAd?.Invoke();
    }

    /// <summary>
    /// The application-state notifier's report, handled on the main thread: the foreground shows the
    /// ad, unless one was shown less than <see cref="ReturnCapMinutes"/> ago (the start-up screen's
    /// included). The start-up screen's own show is never capped: it waits for the close.
    /// </summary>
    public void OnAppStateChanged(AppState state) => _ads.Post(() =>
    {
        if (state != AppState.Foreground)
        {
            return;
        }
        var since = _shownAt is { } shown ? utcNow() - shown : TimeSpan.MaxValue;
        if (IsAdAvailable && !_isShowingAppOpenAd && since.TotalMinutes < ReturnCapMinutes)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "App-open ad skipped: one was shown {0:0} s ago, and a return shows at most one every {1} minutes.", since.TotalSeconds, ReturnCapMinutes));
            return;
        }
        ShowAppOpenAd();
    });
}
