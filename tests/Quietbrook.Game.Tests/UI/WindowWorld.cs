using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Analytics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>
/// A headless runtime with the persistent root, a player at a given level, the advertising module,
/// a recording analytics client and a loaded scene holding the "Canvas" and the "PopUpManager" with
/// the game's window templates and a few probe templates.
/// </summary>
public sealed class WindowWorld
{
    public const string SceneName = "Windows";

    public WindowWorld(int level = 1)
    {
        runtime = new Runtime { RethrowErrors = true };
        app = new AppHost(Path.Combine(Path.GetTempPath(), "quietbrook-windows-unused"), TextResources.Shipped(), new Preferences(), PlatformId.LinuxDesktop);
        app.UrlOpener = url => opened.Add(url);
        runtime.SetService(app);
        analytics = new RecordingAnalyticsClient(runtime.Dispatcher);
        runtime.SetService<Platform.Services.IAnalyticsClient>(analytics);
        runtime.SetService<Platform.Audio.IAudioPlayback>(sounds);
        ui = UiSystem.Install(runtime);
        host = new HeadlessHost(runtime);
        gm = PersistentRoot.Compose(runtime);
        gm.userData = new UserData { level = level };
        gm.adManager = new AdManager();
        runtime.Scenes.Register(SceneName, Build);
        runtime.Scenes.Register("Empty", _ => { });
        runtime.Scenes.LoadSceneAsync(SceneName);
        host.Step();
    }

    public Runtime runtime { get; }

    public AppHost app { get; }

    public UiSystem ui { get; }

    public HeadlessHost host { get; }

    public GameManager gm { get; }

    public RecordingAnalyticsClient analytics { get; }

    public List<string> opened { get; } = new();

    /// <summary>Every sound started, in order.</summary>
    internal PlayedSounds sounds { get; } = new();

    public PopUpManager popUp => runtime.Find("PopUpManager")!.GetComponent<PopUpManager>()!;

    public SceneObject canvas => runtime.Find("Canvas")!;

    /// <summary>Analytics events logged so far, without the user properties pushed before each.</summary>
    public List<string> events => analytics.calls.Where(c => c.StartsWith("event ", StringComparison.Ordinal)).ToList();

    /// <summary>Counts every raise of a global event.</summary>
    public Func<int> Count(string eventName)
    {
        var n = 0;
        gm._GlobalEventDispatcher.addEventListener(eventName, _ => n++);
        return () => n;
    }

    /// <summary>Runs whole frames covering at least this many seconds.</summary>
    public void Run(double seconds) => host.RunSeconds(seconds);

    /// <summary>Opens a window by its name and runs until its opening has finished.</summary>
    public T Open<T>(string name) where T : BaseWindow
    {
        var w = (T)popUp.show(name, false, null, []);
        Run(0.6);
        Assert.True(w.IsOpen);
        return w;
    }

    /// <summary>Presses a window button the way the scene wires it: its click event's bindings.</summary>
    public static void Click(BaseWindow w, string button) =>
        w.Transform.Find(button)!.SceneObject.GetComponent<ButtonSound>()!.m_OnClick.Invoke();

    /// <summary>The newest window of that name, open or not.</summary>
    public BaseWindow? Find(string name) => Windows().LastOrDefault(w => w.Name == name);

    /// <summary>The live windows under the canvas, in drawing order.</summary>
    public List<BaseWindow> Windows()
    {
        var list = new List<BaseWindow>();
        var c = canvas.Transform;
        for (var i = 0; i < c.ChildCount; i++)
        {
            var w = c.GetChild(i).SceneObject.GetComponent<BaseWindow>();
            if (w != null)
            {
                list.Add(w);
            }
        }
        return list;
    }

    private static void Build(Scene scene)
    {
        var canvas = new SceneObject(PopUpManager.CanvasName, scene, rect: true);
        canvas.RectTransform.SizeDelta = new System.Numerics.Vector2(CanvasSize.Width, CanvasSize.Height);
        // As the game's scenes do: the canvas object covers the canvas at any height.
        RectAnchor.Fill(canvas);
        var manager = new SceneObject("PopUpManager", scene);
        var factory = manager.AddComponent<FactoryPanel>();
        WindowTemplates.AddTo(factory);
        factory.windowTemplates.AddRange(ProbeWindow.Templates());
        manager.AddComponent<PopUpManager>(m => m.factory = factory);
    }
}
