using Quietbrook.Game.Ads;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Content;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Core;

/// <summary>
/// The one long-lived object: owns the global event dispatcher, the save store and the six service
/// modules, starts the modules one after another and says when everything is ready.
/// </summary>
public sealed class GameManager : Singleton<GameManager>, Imodule, IUpdatable
{
    /// <summary>The last level that has a script; a player past it has no level left.</summary>
    public const int MAX_LEVEL = 5;

    /// <summary>The window manager used for the exit window; set by the scene.</summary>
    public PopUpManager? _popUpManager;

    /// <summary>The exit window while it is open.</summary>
    public BaseWindow? _popUpShow;

    /// <summary>The process-wide event bus.</summary>
    public EventDispatcher _GlobalEventDispatcher = new();

    /// <summary>True once the module queue has run to its end.</summary>
    public bool isInit;

    /// <summary>Player progress module.</summary>
    public UserData userData = null!;

    /// <summary>Configuration module.</summary>
    public Config config = null!;

    /// <summary>Translation module.</summary>
    public LocalizationManager localization = null!;

    /// <summary>The save store shared by everything that saves.</summary>
    public SaveState saver = new();

    /// <summary>Raised when start-up is complete.</summary>
    public event Action? OnInit;

    /// <summary>The storage module.</summary>
    public DatabaseManager database = null!;

    /// <summary>The audio manager, found by name when the game manager is created.</summary>
    public SoundManager _soundManager = null!;

    /// <summary>Set when no save existed at start-up.</summary>
    public bool isNewUser;

    /// <summary>Advertising module.</summary>
    public AdManager adManager = null!;

    /// <summary>Modules still to start.</summary>
    public Queue<Imodule> moduleQueue = new();

    /// <summary>Analytics module.</summary>
    public AnalyticsManager analyticsManager = null!;

    event Action Imodule.OnInit
    {
        add => OnInit += value;
        remove => OnInit -= value;
    }

    protected override void Awake()
    {
        var sound = runtime.Find("SoundManager")
            ?? throw new InvalidOperationException("The scene object \"SoundManager\" must exist before the game manager is created.");
        _soundManager = sound.GetComponent<SoundManager>()
            ?? throw new InvalidOperationException("The \"SoundManager\" object carries no SoundManager.");
    }

    /// <summary>Starts every module, once; later calls change nothing.</summary>
    public void init()
    {
        Log.Info("init");
        // The modules exist from the first call on; a second call while one of them is still
        // starting must not build and start a second set beside the first.
        if (isInit || config != null)
        {
            return;
        }
        config = new Config();
        moduleQueue.Enqueue(config);
        analyticsManager = new AnalyticsManager();
        moduleQueue.Enqueue(analyticsManager);
        adManager = new AdManager();
        moduleQueue.Enqueue(adManager);
        database = new DatabaseManagerMobile();
        moduleQueue.Enqueue(database);
        localization = new LocalizationManager();
        moduleQueue.Enqueue(localization);
        userData = new UserData();
        moduleQueue.Enqueue(userData);
        loadModuleQueue();
    }

    /// <summary>Starts the module at the head of the queue, or completes start-up when none is left.</summary>
    public void loadModuleQueue()
    {
        if (moduleQueue.Count == 0)
        {
            loadComplete();
            return;
        }
        var module = moduleQueue.Dequeue();
        module.OnInit += loadModuleQueue;
        try
        {
            module.init();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Content or files the game cannot run without (its texts): waiting would only leave the
            // player in front of a start-up that never ends. Say why in one line and quit.
            Log.Error($"The game cannot start: {e.Message}");
            runtime.GetService<AppHost>()?.Quit(1);
        }
    }

    /// <summary>Completes start-up once every module is ready.</summary>
    public void loadComplete()
    {
        adManager.checkADID();
        // Posted after the advertising id's answer, so a postback owed from an earlier run reports it.
        runtime.dispatcher.Post(ClientApi.SendOwed);
        if (!isNewUser)
        {
            userData.reffererInfo.setUserProperties();
        }
        isInit = true;
        OnInit?.Invoke();
    }

    /// <summary>True when the player has won the last level (level 6 lies past the end).</summary>
    public bool isMaxLevel() => userData.level > maxLevel;

    /// <summary>The last level that has a script; <see cref="MAX_LEVEL"/> in the game, more in tests with longer content.</summary>
    public int maxLevel = MAX_LEVEL;

    /// <summary>
    /// Tells whether a full-screen advertisement is on screen; the back key is then its own (it
    /// handles the key itself). None asks the ad layer.
    /// </summary>
    public Func<bool>? isFullScreenAdShowing;

    /// <summary>The back key (Escape), in every scene: opens the exit window when none is open.</summary>
    public void Update()
    {
        if (runtime.GetService<InputState>()?.backPressed != true)
        {
            return;
        }
        // What is on top goes first: an ad (or its question) answers the key itself, the exit window
        // takes it as "Stay", the review and the support window close on it themselves, then the
        // options close; only with nothing up does the exit window open.
        if (isFullScreenAdShowing?.Invoke() ?? AdLayer.BlocksInput(runtime))
        {
            return;
        }
        // The options may be open over a window (the exit window too): then they are on top.
        if (runtime.Find(FocusRing.TopPanelName)?.GetComponent<TopPanel>() is { inFront: true } options)
        {
            if (!options.animating)
            {
                options.onClickOptions();
            }
            return;
        }
        if (_popUpShow != null && _popUpShow != (Component?)null)
        {
            (_popUpShow as ExitWindow)?.onClickNo();
            return;
        }
        if (Gameplay.ScreenPresses.TopWindow(runtime)?.handlesBackKey == true)
        {
            return;
        }
        var manager = ScenePopUps();
        if (manager == null)
        {
            return;
        }
        try
        {
            _popUpShow = manager.ShowOnly(FactoryPanel.EXIT, false, null, []);
        }
        catch (KeyNotFoundException)
        {
            // A scene without the exit window (a demo) has nothing to open.
            Log.Warning("The back key has no exit window in this scene.");
            _popUpShow = null;
            return;
        }
        _popUpShow.onHide += PopUpShow_onHide;
    }

    /// <summary>The exit window has closed: it is forgotten and a fresh native advertisement loads for the next one.</summary>
    public void PopUpShow_onHide()
    {
        _popUpShow = null;
        adManager?.AdNative.LoadAd();
    }

    // Each scene has its own pop-up manager; the one of a scene that has gone is dropped.
    private PopUpManager? ScenePopUps()
    {
        if (_popUpManager == null)
        {
            _popUpManager = runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        }
        return _popUpManager;
    }
}
