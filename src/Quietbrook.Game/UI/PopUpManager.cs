using System.Collections;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.UI;

/// <summary>
/// Shows windows by name, one at a time: a window shown while another is current waits until the
/// current one has faded out and raised "ClosePanel". Windows shown on top (<see cref="ShowOnly"/>)
/// bypass the queue. One per scene, on the object named "PopUpManager".
/// </summary>
public class PopUpManager : Component
{
    /// <summary>The message of a window that cannot be made.</summary>
    public const string NotFoundMessage = "ScreenManager: Show(BaseScreen) failed, screen is Null.";

    /// <summary>The object windows are put on when no parent is given.</summary>
    public const string CanvasName = "Canvas";

    private List<BaseWindow> windowQueue = new(50);
    private BaseWindow? Current;
    private EventDispatcher? _listeningOn;
    private BaseWindow? _loaderPopup;

    /// <summary>The window factory.</summary>
    public FactoryPanel? factory;

    /// <summary>The window the manager last opened from the queue, or none.</summary>
    public BaseWindow? CurrentWindow => Current;

    /// <summary>Windows waiting to open, front first.</summary>
    public IReadOnlyList<BaseWindow> QueuedWindows => windowQueue;

    protected override void Awake() => Initialize();

    /// <summary>Starts with an empty queue and listens for windows that have finished closing.</summary>
    public void Initialize()
    {
        windowQueue = new List<BaseWindow>(50);
        factory ??= SceneObject.GetComponent<FactoryPanel>();
        _listeningOn = GameManager.Instance._GlobalEventDispatcher;
        _listeningOn.addEventListener(GameEvents.CLOSE_PANEL, onCheck);
    }

    protected override void OnDestroy()
    {
        // The global dispatcher outlives every scene: a manager whose scene has gone must not be
        // asked to open windows that no longer exist.
        _listeningOn?.removeEventListener(GameEvents.CLOSE_PANEL, onCheck);
        _listeningOn = null;
    }

    /// <summary>Makes the window and opens it through the queue: at once when no window is current, else when the current one has closed.</summary>
    public BaseWindow show(string name, bool force, SceneObject? parent, object[] prms) =>
        ShowWindow(Make(name, parent, prms), force, false);

    /// <summary>Makes the window and opens it on top at once; it never becomes current. <paramref name="force"/> is not used.</summary>
    public BaseWindow ShowOnly(string name, bool force, SceneObject? parent, object[] prms)
    {
        var window = Make(name, parent, prms);
        window.OnActivated(true);
        return window;
    }

    /// <summary>Makes the window and opens it in place of the current one, which is hidden and comes back when the new one closes.</summary>
    public BaseWindow HideAndShow(string name, bool force, SceneObject? parent, object[] prms) =>
        ShowWindow(Make(name, parent, prms), false, true);

    /// <summary>The queue rule: <paramref name="screen"/> goes to the front; the current window, if any, starts closing.</summary>
    public BaseWindow ShowWindow(BaseWindow? screen, bool force, bool hide)
    {
        if (screen == null)
        {
            throw new KeyNotFoundException(NotFoundMessage);
        }
        windowQueue.Insert(0, screen);
        if (hide && Current != null)
        {
            windowQueue.Insert(1, Current);
            Current.hide = true;
            Current.OnDeactivated(false);
        }
        else if (Current == null)
        {
            onCheck(null);
        }
        else
        {
            Current.OnDeactivated(force);
        }
        return screen;
    }

    /// <summary>Appends a window to the end of the queue unless it is already in it.</summary>
    public void AddWindow(BaseWindow screen)
    {
        if (!windowQueue.Contains(screen))
        {
            windowQueue.Add(screen);
        }
    }

    /// <summary>Makes a window and appends it to the end of the queue.</summary>
    public void AddWindow(string name, SceneObject? parent, object[] prms) => windowQueue.Add(Make(name, parent, prms));

    /// <summary>Closes the current window, if any.</summary>
    public void Close()
    {
        if (Current != null)
        {
            Current.OnDeactivated(false);
        }
    }

    /// <summary>Loads a scene in place of this one; with <paramref name="withLoaderPopup"/> it waits 2.1 s first.</summary>
    public void LoadScene(string scene, bool withLoaderPopup) => StartRoutine(LoadSceneRoutine(scene, withLoaderPopup));

    /// <summary>The same as <see cref="LoadScene"/>.</summary>
    public void LoadSceneAspectRatio(string name, bool v) => LoadScene(name, v);

    private IEnumerator LoadSceneRoutine(string scene, bool withLoaderPopup)
    {
        if (withLoaderPopup)
        {
            yield return Wait.Seconds(2f);
            yield return Wait.Seconds(0.1f);
        }
        var load = Runtime.Scenes.LoadSceneAsync(scene);
        while (!load.IsDone)
        {
            yield return null;
        }
        if (_loaderPopup != null)
        {
            _loaderPopup.OnDeactivated(true);
            _loaderPopup = null;
        }
    }

    /// <summary>"ClosePanel": the current window has closed; the first queued window, if any, opens and becomes current.</summary>
    public void onCheck(GameEvent? ev)
    {
        Current = null;
        while (windowQueue.Count > 0)
        {
            var next = windowQueue[0];
            windowQueue.RemoveAt(0);
            // A queued window destroyed by something else (its parent going) has nothing left to open.
            if (next == null)
            {
                continue;
            }
            Current = next;
            next.OnActivated();
            return;
        }
    }

    private BaseWindow Make(string name, SceneObject? parent, object[] prms)
    {
        var at = parent != null ? parent.Transform : Runtime.Find(CanvasName)?.Transform
            ?? throw new InvalidOperationException($"No scene object named \"{CanvasName}\" to put the window \"{name}\" on.");
        var window = factory != null ? factory.create<BaseWindow>(name, at, prms) : null;
        if (window == null)
        {
            throw new KeyNotFoundException(NotFoundMessage);
        }
        window.init(prms ?? []);
        return window;
    }
}
