/*
 * Plays the advertising SDK for tests, which decide when and how each request is answered. The
 * create methods hand the game small doubles and keep them in lists in the order made; LoadAd on a
 * double only records the request. A test then picks a double and calls Fill, Fail, Open, Close
 * and the like, which pass through Raise to reach the game's handlers. Raise runs the handlers on
 * a new thread or the caller's, as onWorker says, and returns when they are done. Showing an ad is
 * only counted, so its opening and closing must be raised by the test.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services.Ads;

namespace Quietbrook.Game.Tests.Ads;

/// <summary>
/// An advertising SDK a test drives by hand: every object the game makes is kept, and nothing is
/// answered until the test says so (fill, fail, open, reward, close...). With <see cref="onWorker"/>
/// each answer is called on a thread of its own, as a phone SDK does, and joined before returning.
/// </summary>
internal sealed class ScriptedAdsSdk : IAdsSdk, IAppStateNotifier
{
    /// <summary>
    /// Callbacks stay here after being answered, so a second CompleteInit answers them again.
    /// </summary>
    public readonly List<Action<AdInitStatus>> initCallbacks = new();
    public readonly List<Interstitial> interstitials = new();
    public readonly List<Rewarded> rewardeds = new();
    /// <summary>
    /// Holds loads and not ads, because an app-open ad exists only once its load is filled.
    /// </summary>
    public readonly List<AppOpenLoad> appOpenLoads = new();
    public readonly List<Banner> banners = new();
    public readonly List<NativeLoader> nativeLoaders = new();

    /// <summary>Answers come on another thread.</summary>
    public bool onWorker = true;

    /// <summary>Threads the answers ran on.</summary>
    public readonly List<int> callbackThreads = new();

    /// <summary>
    /// The SDK is its own notifier: the game subscribes to AppStateChanged here and SetState raises
    /// it.
    /// </summary>
    public IAppStateNotifier AppState => this;

    public event Action<AppState>? AppStateChanged;

    /// <summary>Every request of every format, in the order made.</summary>
    public readonly List<(AdFormat format, string unit, AdRequest request)> requests = new();

    public void Initialize(Action<AdInitStatus> onComplete) => initCallbacks.Add(onComplete);

    /// <summary>Answers every pending initialisation.</summary>
    public void CompleteInit()
    {
        // Works on a copy, since a callback that calls Initialize would change the list during the
        // loop and make it throw.
        foreach (var c in initCallbacks.ToArray())
        {
            Raise(() => c(new AdInitStatus("scripted")));
        }
    }

    /// <summary>
    /// Records no request yet; that happens when the game calls LoadAd on the result.
    /// </summary>
    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var a = new Interstitial(this, adUnitId);
        interstitials.Add(a);
        return a;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        var a = new Rewarded(this, adUnitId);
        rewardeds.Add(a);
        return a;
    }

    /// <summary>
    /// There is no separate LoadAd for this format, so the request is recorded here and the
    /// callback is held until the test fills or fails the load.
    /// </summary>
    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        requests.Add((AdFormat.AppOpen, adUnitId, request));
        appOpenLoads.Add(new AppOpenLoad(this, adUnitId, orientation, request, onLoaded));
    }

    /// <summary>
    /// The position is kept for tests to check; the size is not.
    /// </summary>
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new Banner(this, adUnitId, position);
        banners.Add(b);
        return b;
    }

    public INativeAdLoader CreateNativeLoader(string adUnitId)
    {
        var l = new NativeLoader(this, adUnitId);
        nativeLoaders.Add(l);
        return l;
    }

    /// <summary>The application went to the background or came back.</summary>
    public void SetState(AppState state) => Raise(() => AppStateChanged?.Invoke(state));

    /// <summary>Calls an answer the way the SDK would: on a thread of its own (joined), or here.</summary>
    public void Raise(Action answer)
    {
        if (!onWorker)
        {
            // On the caller's thread an exception from a handler reaches the test directly, with
            // no wrapping.
            callbackThreads.Add(Environment.CurrentManagedThreadId);
            answer();
            return;
        }
        // Written by the worker and read only after Join, so the value is complete when it is
        // checked.
        Exception? failure = null;
        var t = new Thread(() =>
        {
            lock (callbackThreads)
            {
                callbackThreads.Add(Environment.CurrentManagedThreadId);
            }
            // An exception that left the thread would end the test process, so it is caught and
            // passed on to the caller.
            try
            {
                answer();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        t.Start();
        // The handlers have finished when this returns, but work they queued for the game's thread
        // still waits for a Step.
        t.Join();
        if (failure != null)
        {
            // The first exception is kept as the inner one, with its own stack trace.
            throw new InvalidOperationException("An answer failed on the SDK's thread.", failure);
        }
    }

    /// <summary>
    /// Turns a number into the error the game receives: code 3 arrives with the message "No fill.".
    /// </summary>
    public static AdError Error(int code) => AdError.Of(code);

    /// <summary>
    /// An interstitial whose loaded flag is set by Fill and cleared by Show, so one fill serves one
    /// show. Destroy only marks it: answers raised afterwards still reach the handlers.
    /// </summary>
    internal sealed class Interstitial(ScriptedAdsSdk sdk, string unit) : IInterstitialAd
    {
        /// <summary>
        /// The initialiser reads the constructor parameter; the methods below read this field.
        /// </summary>
        public readonly string unit = unit;
        public readonly List<AdRequest> loads = new();
        public bool loaded;
        public int shows;
        public bool destroyed;

        public event Action? OnAdLoaded;
        public event Action<AdError>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action<AdError>? OnAdFailedToShow;

        public void LoadAd(AdRequest request)
        {
            loads.Add(request);
            sdk.requests.Add((AdFormat.Interstitial, unit, request));
        }

        public bool IsLoaded() => loaded;

        /// <summary>
        /// Counts even when nothing is loaded, and raises nothing: the test follows with Open and
        /// Close, or with FailShow.
        /// </summary>
        public void Show()
        {
            shows++;
            loaded = false;
        }

        public void Destroy() => destroyed = true;

        public void Fill()
        {
            // Set before the answer goes out, so a handler that calls IsLoaded gets true.
            loaded = true;
            sdk.Raise(() => OnAdLoaded?.Invoke());
        }

        public void Fail(int code) => sdk.Raise(() => OnAdFailedToLoad?.Invoke(Error(code)));

        public void Open() => sdk.Raise(() => OnAdOpening?.Invoke());

        public void Close() => sdk.Raise(() => OnAdClosed?.Invoke());

        public void FailShow(int code) => sdk.Raise(() => OnAdFailedToShow?.Invoke(Error(code)));
    }

    /// <summary>
    /// Loads and shows like the interstitial, with the reward as an answer of its own. Reward and
    /// Close are separate calls, so a test can raise them in either order or leave the reward out.
    /// </summary>
    internal sealed class Rewarded(ScriptedAdsSdk sdk, string unit) : IRewardedAd
    {
        public readonly string unit = unit;
        public readonly List<AdRequest> loads = new();
        public bool loaded;
        public int shows;

        public event Action? OnAdLoaded;
        public event Action<AdError>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action<AdError>? OnAdFailedToShow;
        public event Action<Reward>? OnUserEarnedReward;
        public event Action? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            loads.Add(request);
            sdk.requests.Add((AdFormat.Rewarded, unit, request));
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            shows++;
            loaded = false;
        }

        /// <summary>
        /// Leaves no trace, so tests cannot ask whether a rewarded ad was destroyed.
        /// </summary>
        public void Destroy()
        {
        }

        public void Fill()
        {
            loaded = true;
            sdk.Raise(() => OnAdLoaded?.Invoke());
        }

        public void Fail(int code) => sdk.Raise(() => OnAdFailedToLoad?.Invoke(Error(code)));

        public void Open() => sdk.Raise(() => OnAdOpening?.Invoke());

        /// <summary>
        /// The same reward each time: an amount of 1 of type "continue".
        /// </summary>
        public void Reward() => sdk.Raise(() => OnUserEarnedReward?.Invoke(new Reward("continue", 1)));

        public void Close() => sdk.Raise(() => OnAdClosed?.Invoke());

        public void FailShow(int code) => sdk.Raise(() => OnAdFailedToShow?.Invoke(Error(code)));
    }

    /// <summary>
    /// One waiting app-open request. The callback gets either an ad and no error or an error and no
    /// ad.
    /// </summary>
    internal sealed class AppOpenLoad(ScriptedAdsSdk sdk, string unit, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> callback)
    {
        public readonly string unit = unit;
        public readonly ScreenOrientation orientation = orientation;
        public readonly AdRequest request = request;

        /// <summary>
        /// Returns the ad after the game's callback has run, so the test can go on to Present,
        /// Dismiss or FailPresent it.
        /// </summary>
        public AppOpenAd Fill()
        {
            var ad = new AppOpenAd(sdk);
            sdk.Raise(() => callback(ad, null));
            return ad;
        }

        public void Fail(int code) => sdk.Raise(() => callback(null, Error(code)));
    }

    internal sealed class AppOpenAd(ScriptedAdsSdk sdk) : IAppOpenAd
    {
        public int shows;
        public bool destroyed;

        public event Action? OnAdDidDismissFullScreenContent;
        public event Action<AdError>? OnAdFailedToPresentFullScreenContent;
        public event Action? OnAdDidPresentFullScreenContent;
        public event Action? OnAdDidRecordImpression;

        public void Show() => shows++;

        public void Destroy() => destroyed = true;

        /// <summary>
        /// Both events go out in a single answer on one thread, the presentation before the
        /// impression.
        /// </summary>
        public void Present() => sdk.Raise(() =>
        {
            OnAdDidPresentFullScreenContent?.Invoke();
            OnAdDidRecordImpression?.Invoke();
        });

        public void Dismiss() => sdk.Raise(() => OnAdDidDismissFullScreenContent?.Invoke());

        public void FailPresent(int code) => sdk.Raise(() => OnAdFailedToPresentFullScreenContent?.Invoke(Error(code)));
    }

    /// <summary>
    /// A banner view that may be filled many times over, which is how a test plays a refresh: Fill
    /// needs no LoadAd before it and keeps no loaded flag.
    /// </summary>
    internal sealed class Banner(ScriptedAdsSdk sdk, string unit, AdPosition position) : IBannerView
    {
        public readonly string unit = unit;
        public readonly AdPosition position = position;
        public readonly List<AdRequest> loads = new();
        public bool destroyed;

        public event Action? OnAdLoaded;
        public event Action<AdError>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            loads.Add(request);
            sdk.requests.Add((AdFormat.Banner, unit, request));
        }

        /// <summary>
        /// Sets the flag and nothing more; the view also stays in the SDK's list, so tests can
        /// still inspect it.
        /// </summary>
        public void Destroy() => destroyed = true;

        public void Fill() => sdk.Raise(() => OnAdLoaded?.Invoke());

        public void Fail(int code) => sdk.Raise(() => OnAdFailedToLoad?.Invoke(Error(code)));

        public void Open() => sdk.Raise(() => OnAdOpening?.Invoke());

        public void Close() => sdk.Raise(() => OnAdClosed?.Invoke());
    }

    /// <summary>
    /// The loader and its ad are separate objects: the loader carries the requests and answers, and
    /// each Fill makes a new NativeAd.
    /// </summary>
    internal sealed class NativeLoader(ScriptedAdsSdk sdk, string unit) : INativeAdLoader
    {
        public readonly string unit = unit;
        public readonly List<AdRequest> loads = new();

        public event Action<INativeAd>? OnNativeAdLoaded;
        public event Action<AdError>? OnAdFailedToLoad;

        public void LoadAd(AdRequest request)
        {
            loads.Add(request);
            sdk.requests.Add((AdFormat.Native, unit, request));
        }

        /// <summary>
        /// Giving each ad its own headline lets a test tell which one the game kept, such as
        /// "first" and "second" in the racing loads.
        /// </summary>
        public NativeAd Fill(string headline = "Quietbrook Journal")
        {
            var ad = new NativeAd(headline);
            sdk.Raise(() => OnNativeAdLoaded?.Invoke(ad));
            return ad;
        }

        public void Fail(int code) => sdk.Raise(() => OnAdFailedToLoad?.Invoke(Error(code)));
    }

    /// <summary>A native ad with fixed texts; it remembers the views registered with it.</summary>
    internal sealed class NativeAd(string headline) : INativeAd
    {
        /// <summary>
        /// One entry for each registration, in call order, as kind and detail. Three image views
        /// give "images:3"; a headline view named Title gives "headline:Title".
        /// </summary>
        public readonly List<string> registered = new();
        /// <summary>
        /// Not read-only, so a test can swap the list for another or an empty one before the game
        /// reads it.
        /// </summary>
        public List<AdTexture> images = [new AdTexture("textures/ads/journal.png", 1200, 627)];
        /// <summary>
        /// May be set to null to play an ad that has no such logo.
        /// </summary>
        public AdTexture? choicesLogo = new("textures/ads/choices.png", 40, 40);

        public string GetHeadlineText() => headline;

        public string GetBodyText() => "A calm place to write.";

        public string GetCallToActionText() => "Install";

        public string GetAdvertiserText() => "Quietbrook";

        public IReadOnlyList<AdTexture> GetImageTextures() => images;

        public AdTexture? GetAdChoicesLogoTexture() => choicesLogo;

        public bool RegisterImageGameObjects(IReadOnlyList<SceneObject> views)
        {
            // Images are noted by number only, while the other registrations note the view's name.
            // All of them report success.
            registered.Add("images:" + views.Count);
            return true;
        }

        public bool RegisterAdChoicesLogoGameObject(SceneObject view)
        {
            registered.Add("choices:" + view.Name);
            return true;
        }

        public bool RegisterHeadlineTextGameObject(SceneObject view)
        {
            registered.Add("headline:" + view.Name);
            return true;
        }

        public bool RegisterCallToActionGameObject(SceneObject view)
        {
            registered.Add("cta:" + view.Name);
            return true;
        }
    }
}
