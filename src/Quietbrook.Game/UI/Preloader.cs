using System.Collections;
using System.Globalization;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The preloader scene's component: starts the game manager and fills the loading bar; once the
/// game is ready, a new player has the install referrer read and answers the consent window, a
/// returning player sees an app-open advertisement; then "Main" loads, exactly once. Each wait for
/// a service's answer has a limit, after which the road goes on as after an error.
/// </summary>
public class Preloader : Component
{
    /// <summary>The game scene.</summary>
    public const string MainScene = "Main";

    /// <summary>Seconds of scaled time between two steps of the loading bar.</summary>
    public const float StepSeconds = 0.15f;

    /// <summary>The smallest and largest step of the loading bar.</summary>
    public const float SmallestStep = 0.1f;
    public const float LargestStep = 0.3f;

    /// <summary>Seconds of real time the referrer client or the app-open controller may take to answer.</summary>
    public const float AnswerLimit = 10f;

    /// <summary>The loading bar; its fill amount is the progress shown.</summary>
    public Image? preloader;

    /// <summary>The loading room's title, caption and bar: put away while the consent window is up, so that its fades show one layer at a time (scene editor).</summary>
    public SceneObject[] loadingParts = [];

    private PopUpManager? popUpManager;
    private IInstallReferrerClient? _referrer;
    private AdsAppOpen? _appOpen;
    private DelayedCall? _limit;
    private bool _branched;

    private static GameManager Game => GameManager.Instance;

    protected override void Awake()
    {
        popUpManager = Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        init();
    }

    private void init()
    {
        var game = Game;
        game.OnInit += Instance_OnInit;
        game.init();
        // A game that had already started (a scene opened on its own) does not say so again.
        if (game.isInit && !_branched)
        {
            Instance_OnInit();
        }
    }

    protected override void Start() => StartRoutine(_LoadingDotsAni());

    /// <summary>Fills the bar by 0.1 to 0.3 every 0.15 s, whatever start-up is doing, until it is full.</summary>
    private IEnumerator _LoadingDotsAni()
    {
        while (preloader != null && preloader.FillAmount < 1f)
        {
            preloader.FillAmount += SmallestStep + (LargestStep - SmallestStep) * Runtime.Random.Value();
            yield return Wait.Seconds(StepSeconds);
        }
    }

    private void Instance_OnInit()
    {
        if (_branched)
        {
            return;
        }
        _branched = true;
        Game.OnInit -= Instance_OnInit;
        if (!Game.isNewUser)
        {
            // A player who left with the consent window open has not answered: asked again.
            if (AdsRequest.Answered(Runtime.GetService<AppHost>()?.Prefs))
            {
                CheckShowAppOpen();
            }
            else
            {
                AskConsent();
            }
            return;
        }
        Log.Info("New User");
        _referrer = Runtime.GetService<IInstallReferrerClient>();
        if (_referrer == null)
        {
            Log.Warning("No install-referrer client: the player counts as an organic install.");
            Instance_ReferrerInformationCollected(new ReferrerInformation("", "", false));
            return;
        }
        _referrer.OnReferrerInformationCollected += Instance_ReferrerInformationCollected;
        StartLimit(() =>
        {
            StopReferrer();
            Log.Warning(Limited("The install referrer did not answer within {0} s; the game goes on without it."));
            AfterReferrer();
        });
        _referrer.GetInstallReferrerInformation();
    }

    private void Instance_ReferrerInformationCollected(ReferrerInformation data)
    {
        StopReferrer();
        StopLimit();
        if (string.IsNullOrEmpty(data.Error))
        {
            // An organic install has no referrer: an empty line would say nothing to whoever reads the log.
            Log.Info(data.InstallReferrer.Length > 0 ? LogText.Escape(data.InstallReferrer) : "Install referrer: none (an organic install)");
            Game.userData.reffererInfo.parse(data.InstallReferrer);
            if (data.InstallReferrer.Length > 0)
            {
                // Read on the first start only: a player who leaves before a level is won keeps it.
                Game.database.SaveUserData(false, null, null);
            }
        }
        else
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Deferred Deep Link Error! {0} Is Exception: {1}", LogText.Escape(data.Error), data.IsException));
        }
        AfterReferrer();
    }

    private void AfterReferrer()
    {
        if (!Game.isNewUser)
        {
            CheckShowAppOpen();
            return;
        }
        AskConsent();
    }

    private void AskConsent()
    {
        if (popUpManager == null)
        {
            Log.Error("Preloader: no pop-up manager for the consent window; the game opens without asking.");
            LoadSceneMain();
            return;
        }
        var consent = popUpManager.show(FactoryPanel.ADS_REQUEST, false, null, []);
        consent.onHide += Temp_onHide;
        ShowLoading(false);
    }

    private void Temp_onHide()
    {
        ShowLoading(true);
        LoadSceneMain();
    }

    private void ShowLoading(bool shown)
    {
        foreach (var part in loadingParts)
        {
            part.SetActive(shown);
        }
    }

    /// <summary>Shows the app-open advertisement if one is loaded, else waits (within the limit) for the load to end.</summary>
    public void CheckShowAppOpen()
    {
        _appOpen = Game.adManager?.AppOpenAd;
        if (_appOpen == null)
        {
            LoadSceneMain();
            return;
        }
        if (_appOpen.IsAdAvailable)
        {
            ShowOpenApp();
            return;
        }
        _appOpen.OnAppOpenAd += AppOpenAd_OnAppOpenAd;
        _appOpen.OnErrorAppOpenAd += AppOpenAd_OnErrorAppOpenAd;
        // What is still listening when the game scene takes over goes with the preloader.
        StartLimit(() =>
        {
            Log.Warning(Limited("No app-open advertisement loaded within {0} s; the game opens without one."));
            LoadSceneMain();
        });
    }

    private void AppOpenAd_OnAppOpenAd()
    {
        StopLimit();
        RemoveLoadListeners();
        ShowOpenApp();
    }

    private void AppOpenAd_OnErrorAppOpenAd()
    {
        RemoveLoadListeners();
        LoadSceneMain();
    }

    /// <summary>Shows the advertisement; "Main" loads when it closes.</summary>
    public void ShowOpenApp()
    {
        _appOpen ??= Game.adManager?.AppOpenAd;
        if (_appOpen == null)
        {
            LoadSceneMain();
            return;
        }
        _appOpen.OnCloseAppOpenAd += AppOpenAd_OnCloseAppOpenAd;
        _appOpen.ShowAppOpenAd();
    }

    private void AppOpenAd_OnCloseAppOpenAd()
    {
        if (_appOpen != null)
        {
            _appOpen.OnCloseAppOpenAd -= AppOpenAd_OnCloseAppOpenAd;
        }
        LoadSceneMain();
    }

    /// <summary>Loads the game scene. Each road calls it once: every listener that leads here is removed before it.</summary>
    public void LoadSceneMain() => Runtime.Scenes.LoadSceneAsync(MainScene);

    protected override void OnDestroy()
    {
        StopLimit();
        StopReferrer();
        RemoveLoadListeners();
        if (_appOpen != null)
        {
            _appOpen.OnCloseAppOpenAd -= AppOpenAd_OnCloseAppOpenAd;
        }
        var game = Runtime.GetSingleton<GameManager>();
        if (game != null)
        {
            game.OnInit -= Instance_OnInit;
        }
    }

    private void RemoveLoadListeners()
    {
        if (_appOpen == null)
        {
            return;
        }
        _appOpen.OnAppOpenAd -= AppOpenAd_OnAppOpenAd;
        _appOpen.OnErrorAppOpenAd -= AppOpenAd_OnErrorAppOpenAd;
    }

    private void StopReferrer()
    {
        if (_referrer != null)
        {
            _referrer.OnReferrerInformationCollected -= Instance_ReferrerInformationCollected;
            _referrer = null;
        }
    }

    private void StartLimit(Action onTimeOut)
    {
        StopLimit();
        _limit = Runtime.Tweens.DelayedCall(AnswerLimit, () =>
        {
            _limit = null;
            onTimeOut();
        });
    }

    private void StopLimit()
    {
        _limit?.Kill();
        _limit = null;
    }

    private static string Limited(string format) =>
        string.Format(CultureInfo.InvariantCulture, format, AnswerLimit);
}
