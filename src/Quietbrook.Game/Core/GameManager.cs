using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Core;

/// <summary>
/// The one long-lived object: owns the global event dispatcher, the save store and the six service
/// modules, starts the modules one after another and says when everything is ready. The modules
/// stand above it: the composition hands them in (<see cref="makeModules"/>), and each subsystem
/// reads its own back through a property of its own namespace (<c>GameManager.Instance.config</c>
/// in Content, <c>userData</c> in Persistence, ...), so this bottom layer knows none of them.
/// </summary>
public sealed class GameManager : Singleton<GameManager>, Imodule
{
    /// <summary>The last level that has a script; a player past it has no level left.</summary>
    public const int MAX_LEVEL = 5;

    /// <summary>The process-wide event bus.</summary>
    public EventDispatcher _GlobalEventDispatcher = new();

    /// <summary>True once the module queue has run to its end.</summary>
    public bool isInit;

    /// <summary>Raised when start-up is complete.</summary>
    public event Action? OnInit;

    /// <summary>Set when no save existed at start-up.</summary>
    public bool isNewUser;

    /// <summary>Modules still to start.</summary>
    public Queue<Imodule> moduleQueue = new();

    event Action Imodule.OnInit
    {
        add => OnInit += value;
        remove => OnInit -= value;
    }

    /// <summary>Builds the start-up modules, in the order they start; the composition sets it.</summary>
    public Func<IEnumerable<Imodule>>? makeModules;

    /// <summary>
    /// Raised when the last module has started, before the game manager counts as initialised: the
    /// subsystems' own last steps of start-up (the advertising id, the referrer's user properties).
    /// </summary>
    public event Action? OnModulesStarted;

    private bool _started;
    private readonly Dictionary<string, object?> _parts = new(StringComparer.Ordinal);

    /// <summary>The part a subsystem keeps here under a name (its module, an open window), or null.</summary>
    public T? Part<T>(string name) where T : class => _parts.TryGetValue(name, out var part) ? (T?)part : null;

    /// <summary>Keeps (or, with null, forgets) a subsystem's part under a name.</summary>
    public void SetPart<T>(string name, T? part) where T : class => _parts[name] = part;

    /// <summary>The part kept under a name, made and kept the first time it is asked for.</summary>
    public T PartOrMake<T>(string name) where T : class, new()
    {
        if (Part<T>(name) is not { } part)
        {
            part = new T();
            SetPart(name, part);
        }
        return part;
    }

    /// <summary>Starts every module, once; later calls change nothing.</summary>
    public void init()
    {
        Log.Info("init");
        // The modules exist from the first call on; a second call while one of them is still
        // starting must not build and start a second set beside the first.
        if (isInit || _started)
        {
            return;
        }
        _started = true;
        foreach (var module in makeModules?.Invoke() ?? [])
        {
            moduleQueue.Enqueue(module);
        }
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
            Runtime.GetService<AppHost>()?.Quit(1);
        }
    }

    /// <summary>Completes start-up once every module is ready.</summary>
    public void loadComplete()
    {
        OnModulesStarted?.Invoke();
        isInit = true;
        OnInit?.Invoke();
    }

    /// <summary>The last level that has a script; <see cref="MAX_LEVEL"/> in the game, more in tests with longer content.</summary>
    public int maxLevel = MAX_LEVEL;

    /// <summary>
    /// Tells whether a full-screen advertisement is on screen; the back key is then its own (it
    /// handles the key itself). None asks the ad layer.
    /// </summary>
    public Func<bool>? isFullScreenAdShowing;

    /// <summary>
    /// Puts a notice in front of the player when the scene can show one, and says whether it did
    /// (the start-up scenes cannot: a notice then waits). The composition sets it.
    /// </summary>
    public Func<string, bool>? tellPlayer;
}
