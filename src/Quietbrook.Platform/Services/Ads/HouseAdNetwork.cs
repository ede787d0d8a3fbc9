using System.Globalization;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Services.Ads;

/// <summary>
/// The desktop's advertising network: it serves the game's own creatives and answers like a phone
/// SDK: loads answer after a latency with a fill or an error, shows fail when nothing is loaded,
/// the ad was shown or another full-screen ad is up, and every callback comes on a worker thread.
/// When it answers follows the game's unscaled clock (<see cref="Tick"/> once a frame), so a
/// headless run stays fast, and the seed makes every run the same.
/// </summary>
public sealed class HouseAdNetwork : IAdsSdk, IAppStateNotifier, IDisposable
{
    /// <summary>Requests the inspector keeps.</summary>
    public const int KeptRecords = 12;

    private readonly Func<double> _clock;
    private readonly Action<string>? _openLink;
    private readonly Random _random;
    private readonly CallbackWorker _worker = new();
    private readonly List<Scheduled> _scheduled = new();
    private readonly List<Scheduled> _due = new();
    private readonly List<Action> _callbacks = new();
    private readonly List<AdRequestRecord> _records = new();
    private readonly IReadOnlyList<AdCreative> _creatives;
    private long _sequence;
    private int _requests;
    private int _served;
    private HouseBannerView? _openedBanner;

    /// <summary>A network over a clock (unscaled seconds), its creatives and a link opener.</summary>
    public HouseAdNetwork(HouseAdOptions options, IReadOnlyList<AdCreative> creatives, Func<double> clock, Action<string>? openLink = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(creatives);
        if (creatives.Count == 0)
        {
            throw new ArgumentException("the house network needs at least one creative", nameof(creatives));
        }
        Options = options;
        _creatives = creatives;
        _clock = clock;
        _openLink = openLink;
        _random = new Random(options.Seed);
    }

    /// <summary>The knobs it runs with.</summary>
    public HouseAdOptions Options { get; }

    /// <summary>What draws the ads; without one every show fails.</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenPresentation? FullScreen { get; private set; }

    /// <summary>Full-screen ads presented so far.</summary>
    public int FullScreenShown { get; private set; }

    /// <summary>The latest requests, oldest first (at most <see cref="KeptRecords"/>).</summary>
    public IReadOnlyList<AdRequestRecord> Records => _records;

    /// <summary>Requests made so far.</summary>
    public int RequestCount => _requests;

    /// <summary>The managed thread id the callbacks run on.</summary>
    public int CallbackThreadId => _worker.ThreadId;

    /// <inheritdoc/>
    public IAppStateNotifier AppState => this;

    /// <inheritdoc/>
    public event Action<AppState>? AppStateChanged;

    /// <summary>
    /// Follows an application's window: losing the focus is the background; regaining it is the
    /// foreground only when <see cref="DesktopReturn"/> calls it a return (after a minimise or a long
    /// absence, never after the game's own link). The absence is timed on <paramref name="awayClock"/>
    /// (seconds; the network's clock when not given).
    /// </summary>
    public void Follow(AppHost app, Func<double>? awayClock = null)
    {
        var rule = new DesktopReturn(awayClock ?? _clock);
        app.LinkOpened += _ => rule.LinkOpened();
        app.ApplicationMinimized += rule.Minimised;
        app.ApplicationFocus += focused =>
        {
            if (focused)
            {
                SetFocus(true, rule.FocusRegained());
                return;
            }
            rule.FocusLost(app.IsMinimized);
            SetFocus(false);
        };
    }

    /// <summary>The window lost (false) or regained (true) the focus, each regain counted as coming back.</summary>
    public void SetFocus(bool focused) => SetFocus(focused, focused);

    /// <summary>
    /// The window lost or regained the focus; <paramref name="foreground"/> says whether a regain is
    /// reported as the foreground. A pressed banner hears of the player's return either way.
    /// </summary>
    public void SetFocus(bool focused, bool foreground)
    {
        var banner = focused ? _openedBanner : null;
        if (banner != null)
        {
            _openedBanner = null;
        }
        AppState? state = !focused ? global::Quietbrook.Platform.Services.Ads.AppState.Background : foreground ? global::Quietbrook.Platform.Services.Ads.AppState.Foreground : null;
        Schedule(0, null, () =>
        {
            banner?.RaiseClosed();
            if (state is { } s)
            {
                AppStateChanged?.Invoke(s);
            }
        });
    }

    /// <inheritdoc/>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"House ad network: starting (mode {ModeName(Options.Mode)}, seed {Options.Seed}, latency {(Options.LatencySeconds is { } l ? l.ToString("0.###", CultureInfo.InvariantCulture) + " s" : "0.5-1.5 s")}, rewarded order {RewardOrderName(Options.RewardOrder)})"));
        Schedule(Options.InitDelaySeconds, () => Log.Info("House ad network: ready"), () => onComplete(new AdInitStatus("house")));
    }

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(this, adUnitId ?? "");

    /// <inheritdoc/>
    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewardedAd(this, adUnitId ?? "");

    /// <inheritdoc/>
    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var unit = adUnitId ?? "";
        Load(AdFormat.AppOpen, unit, request,
            creative => { var ad = new HouseAppOpenAd(this, unit, creative); return () => onLoaded(ad, null); },
            error => () => onLoaded(null, error));
    }

    /// <inheritdoc/>
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(this, adUnitId ?? "");

    /// <inheritdoc/>
    public INativeAdLoader CreateNativeLoader(string adUnitId) => new HouseNativeAdLoader(this, adUnitId ?? "");

    /// <summary>Answers what is due by now; called once a frame on the main thread. Callbacks run on the worker, and this returns when they have.</summary>
    public void Tick()
    {
        if (_scheduled.Count == 0)
        {
            return;
        }
        var now = _clock();
        var n = 0;
        while (n < _scheduled.Count && _scheduled[n].Due <= now)
        {
            n++;
        }
        if (n == 0)
        {
            return;
        }
        _due.Clear();
        for (var i = 0; i < n; i++)
        {
            _due.Add(_scheduled[i]);
        }
        _scheduled.RemoveRange(0, n);
        _callbacks.Clear();
        foreach (var s in _due)
        {
            s.OnMain?.Invoke();
            if (s.Callback != null)
            {
                _callbacks.Add(s.Callback);
            }
        }
        _worker.RunAll(_callbacks);
        _callbacks.Clear();
        _due.Clear();
    }

    /// <summary>The unscaled time the next answer is due at, or infinity when none is waiting.</summary>
    public double NextDue => _scheduled.Count > 0 ? _scheduled[0].Due : double.PositiveInfinity;

    /// <summary>Seconds of the unscaled clock.</summary>
    internal double now => _clock();

    /// <summary>Runs <paramref name="onMain"/> on the main thread and then <paramref name="callback"/> on the worker, at the first tick at least <paramref name="delay"/> seconds from now.</summary>
    internal void Schedule(double delay, Action? onMain, Action? callback)
    {
        var s = new Scheduled(_clock() + Math.Max(0, delay), _sequence++, onMain, callback);
        var i = _scheduled.Count;
        while (i > 0 && _scheduled[i - 1].Due > s.Due)
        {
            i--;
        }
        _scheduled.Insert(i, s);
    }

    /// <summary>
    /// One load: recorded and logged now, answered after its latency. <paramref name="filled"/> gets
    /// the creative (on the main thread) and gives the callback to run; so does <paramref name="failed"/> with the error.
    /// </summary>
    internal void Load(AdFormat format, string adUnitId, AdRequest? request, Func<AdCreative, Action> filled, Func<AdError, Action> failed)
    {
        var extras = request?.ExtrasText() ?? "none";
        var record = new AdRequestRecord(++_requests, format, adUnitId, extras, _clock());
        _records.Add(record);
        if (_records.Count > KeptRecords)
        {
            _records.RemoveAt(0);
        }
        Log.Info($"Ad request #{record.Number}: {FormatName(format)} unit \"{adUnitId}\" extras {extras}");
        // Every request draws the same number of values, so one outcome never shifts the next ones.
        var latency = Options.LatencySeconds ?? 0.5 + _random.NextDouble();
        var fillDraw = _random.NextDouble();
        var codeDraw = _random.Next(3);
        var creative = _creatives[_served++ % _creatives.Count];
        AdError? error = null;
        if (string.IsNullOrEmpty(adUnitId))
        {
            error = new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
            latency = Math.Min(latency, 0.1);
        }
        else if (request == null)
        {
            error = new AdError(AdError.InvalidRequest, "Invalid request: no ad request was given.");
        }
        else
        {
            error = Options.Mode switch
            {
                HouseFillMode.NoFill => AdError.Of(AdError.NoFill),
                HouseFillMode.Error => AdError.Of(AdError.NetworkError),
                HouseFillMode.Random when fillDraw >= Options.RandomFillShare => AdError.Of(codeDraw switch { 0 => AdError.InternalError, 1 => AdError.NetworkError, _ => AdError.NoFill }),
                _ => null,
            };
        }
        Action? callback = null;
        var answerAfter = latency;
        Schedule(latency, () =>
        {
            record.Latency = answerAfter;
            record.Outcome = error == null ? "filled " + creative.Id : $"error {error.Code} {error.Message}";
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Ad answer #{record.Number}: {FormatName(format)} unit \"{adUnitId}\" {record.Outcome} after {record.Latency:F2} s"));
            callback = error == null ? filled(creative) : failed(error);
        }, () => callback?.Invoke());
    }

    /// <summary>
    /// Puts a full-screen ad up, or answers <paramref name="failedToShow"/> with why it cannot go up.
    /// On success <paramref name="opened"/> runs on the worker, and the presentation reports the rest.
    /// </summary>
    internal FullScreenPresentation? ShowFullScreen(AdFormat format, string adUnitId, AdCreative? creative, bool shownBefore,
        Action<AdError> failedToShow, Action opened, Action rewarded, Action closed)
    {
        AdError? error = null;
        if (shownBefore)
        {
            error = new AdError(AdError.InternalError, "The ad has already been shown.");
        }
        else if (creative == null)
        {
            error = new AdError(AdError.InternalError, "The ad is not ready to be shown.");
        }
        else if (FullScreen != null)
        {
            error = new AdError(AdError.InternalError, "Another full-screen ad is showing.");
        }
        else if (Presenter == null)
        {
            error = new AdError(AdError.InternalError, "Nothing can draw the ad.");
        }
        else if (Options.Mode == HouseFillMode.Random && _random.NextDouble() < Options.RandomShowFailShare)
        {
            error = new AdError(AdError.InternalError, "The ad could not be presented.");
        }
        if (error != null)
        {
            var e = error;
            Log.Info($"Ad show: {FormatName(format)} unit \"{adUnitId}\" failed: {e}");
            Schedule(0, null, () => failedToShow(e));
            return null;
        }
        var p = new FullScreenPresentation(this, format, adUnitId, creative!,
            format == AdFormat.Interstitial ? Options.InterstitialCloseDelaySeconds : 0,
            format == AdFormat.Rewarded ? Options.RewardSeconds : 0,
            Options.RewardOrder,
            shown =>
            {
                // Closing first holds the reward back until the close has been reported.
                if (shown.RewardOrder != RewardOrder.CloseFirst)
                {
                    Schedule(0, null, rewarded);
                }
            },
            shown =>
            {
                if (ReferenceEquals(FullScreen, shown))
                {
                    FullScreen = null;
                }
                Log.Info($"Ad show: {FormatName(format)} unit \"{adUnitId}\" closed{(format == AdFormat.Rewarded ? shown.RewardEarned ? " with the reward" : " without the reward" : "")}");
                Schedule(0, null, closed);
                if (shown.RewardEarned && shown.RewardOrder == RewardOrder.CloseFirst)
                {
                    Schedule(0, null, rewarded);
                }
            });
        FullScreen = p;
        FullScreenShown++;
        Log.Info($"Ad show: {FormatName(format)} unit \"{adUnitId}\" creative {creative!.Id}");
        Presenter!.Present(p);
        Schedule(0, null, opened);
        return p;
    }

    /// <summary>Opens a creative's link (a press on an ad).</summary>
    internal void OpenLink(AdFormat format, string adUnitId, string link)
    {
        Log.Info($"Ad click: {FormatName(format)} unit \"{adUnitId}\" opens {link}");
        try
        {
            _openLink?.Invoke(link);
        }
        catch (Exception e)
        {
            Log.Warning($"The ad's link could not be opened: {e.Message}");
        }
    }

    /// <summary>A banner was pressed: its return is reported when the window regains the focus.</summary>
    internal void BannerOpened(HouseBannerView view) => _openedBanner = view;

    /// <summary>The option word of a fill mode.</summary>
    public static string ModeName(HouseFillMode mode) => mode switch
    {
        HouseFillMode.NoFill => "nofill",
        HouseFillMode.Error => "error",
        HouseFillMode.Random => "random",
        _ => "fill",
    };

    /// <summary>The option word of a rewarded order.</summary>
    public static string RewardOrderName(RewardOrder order) => order switch
    {
        RewardOrder.CloseFirst => "close-first",
        RewardOrder.EarlyClose => "early-close",
        _ => "reward-first",
    };

    /// <summary>A format's name in log lines.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "app-open",
        AdFormat.Banner => "banner",
        _ => "native",
    };

    public void Dispose() => _worker.Dispose();

    private readonly record struct Scheduled(double Due, long Sequence, Action? OnMain, Action? Callback);
}
