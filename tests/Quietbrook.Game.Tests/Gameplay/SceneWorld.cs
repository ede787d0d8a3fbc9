using System.Globalization;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Analytics;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.Gameplay;

/// <summary>
/// The game scene "Main" running headless on a game that has finished starting: the fixture
/// scripts (or the shipped content), a recording analytics client, a fixed random source.
/// </summary>
internal sealed class SceneWorld : IDisposable
{
    /// <summary>The resources root of the small fixture scripts.</summary>
    public static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels");

    private readonly TestGame _game;

    /// <param name="ads">An advertising SDK the game starts on, answered at once; none when null.</param>
    /// <param name="house">An ad network of the test's making (the house network, whose full-screen ads show on the ad layer).</param>
    /// <param name="shippedFont">Lay the texts out in the shipped font's metrics, as a player sees them, instead of the test font's.</param>
    public SceneWorld(string? resources = null, int level = 1, AutoPlay? autoplay = null, Ads.ScriptedAdsSdk? ads = null,
        Func<Runtime, Platform.Services.Ads.IAdsSdk>? house = null, bool shippedFont = false, params float[] randoms)
    {
        _game = new TestGame(resources ?? Fixtures);
        if (shippedFont)
        {
            ShippedFonts.Follow(runtime, new TextResources(TestGame.ShippedResources));
        }
        runtime.Random = new FixedRandom(randoms.Length == 0 ? [0.25f, 0.75f] : randoms);
        analytics = new RecordingAnalyticsClient(runtime.Dispatcher);
        runtime.SetService<IAnalyticsClient>(analytics);
        if (ads != null)
        {
            runtime.SetService<Platform.Services.Ads.IAdsSdk>(ads);
        }
        else if (house != null)
        {
            runtime.SetService(house(runtime));
        }
        host = new HeadlessHost(runtime);
        game.init();
        host.Run(10, () =>
        {
            ads?.CompleteInit();
            ads?.initCallbacks.Clear();
            return game.isInit;
        });
        Assert.True(game.isInit, "the game did not finish starting");
        game.userData.level = level;
        MainScene.Register(runtime, autoplay);
        runtime.Scenes.LoadSceneAsync(MainScene.Name);
        // One frame loads the scene, the next starts its components.
        host.Run(2);
        board = Find<Board>("Board");
        hud = Find<UIManager>("UIManager");
        chatPanel = Find<chat>("Chat");
        topPanel = Find<TopPanel>("TopPanel");
        popUps = Find<PopUpManager>("PopUpManager");
    }

    public Runtime runtime => _game.runtime;
    public AppHost app => _game.app;
    public GameManager game => _game.gameManager;
    public HeadlessHost host { get; }
    public RecordingAnalyticsClient analytics { get; }
    public Board board { get; }
    public UIManager hud { get; }
    public chat chatPanel { get; }
    public TopPanel topPanel { get; }
    public PopUpManager popUps { get; }

    /// <summary>Seconds since the runtime started, as the frame's clock has them.</summary>
    public double now => runtime.Time.UnscaledTimeAsDouble;

    public T Find<T>(string name) where T : class =>
        runtime.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    /// <summary>The window on top, or null.</summary>
    public BaseWindow? Top => ScreenPresses.TopWindow(runtime);

    /// <summary>Called after every frame this world runs (a timeline looks at the scene then).</summary>
    public Action? afterStep { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        host.Step();
        afterStep?.Invoke();
    }

    /// <summary>Runs frames for a number of simulated seconds.</summary>
    public void Run(double seconds)
    {
        var frames = (long)Math.Ceiling(seconds * 60 - 1e-6);
        for (long i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until a condition holds; fails after a number of simulated seconds.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 10, string? what = null)
    {
        var frames = (long)(seconds * 60) + 1;
        for (long i = 0; i < frames && !condition(); i++)
        {
            Step();
        }
        Assert.True(condition(), $"gave up waiting{(what == null ? "" : " for " + what)}");
    }

    /// <summary>Waits for a window to be open on top.</summary>
    public BaseWindow WaitForWindow(string name)
    {
        RunUntil(() => Top is { } w && w.Name == name && ScreenPresses.IsOpen(w), what: name);
        return Top!;
    }

    /// <summary>Presses the start window's play button and runs until the level begins (the window has closed).</summary>
    public double BeginLevel()
    {
        var start = WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        double? begun = null;
        start.onHide += () => begun = now;
        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(start)));
        RunUntil(() => begun != null, what: "the start window to close");
        return begun!.Value;
    }

    /// <summary>Waits for the answer buttons and answers through the wiring of the line on offer.</summary>
    public void Answer(bool right)
    {
        RunUntil(() => hud.buttonsShown, what: "the answer buttons");
        (right ? hud.rightButton : hud.wrongButton)!.m_OnClick.Invoke();
    }

    /// <summary>The analytics events logged so far, each as "name level=N".</summary>
    public List<string> Events() => analytics.calls
        .Where(c => c.StartsWith("event ", StringComparison.Ordinal))
        .Select(c => c["event ".Length..])
        .ToList();

    public void Dispose() => _game.Dispose();
}

/// <summary>Random numbers from a fixed list, over and over.</summary>
internal sealed class FixedRandom(params float[] values) : IRandomSource
{
    private int _next;

    public float Value() => values[_next++ % values.Length];

    public int Range(int minInclusive, int maxExclusive) =>
        minInclusive + (int)(Value() * Math.Max(0, maxExclusive - minInclusive));
}

/// <summary>
/// Writes down, frame by frame, what a player could see change: bubbles, buttons, captions, the bar's
/// arrivals, the board's status, windows and analytics events, each with the time it was first seen.
/// </summary>
internal sealed class Timeline
{
    private readonly SceneWorld _w;
    private readonly HashSet<SceneObject> _bubbles = new();
    private readonly LogCapture _log;
    private int _logSeen;
    private int _callsSeen;
    private bool _buttons;
    private float _bar;
    private LevelStatus _status;
    private BaseWindow? _window;

    public Timeline(SceneWorld world, LogCapture log)
    {
        _w = world;
        _log = log;
        Snapshot(record: false);
        world.afterStep = () => Snapshot();
    }

    public List<(double time, string what)> seen { get; } = new();

    /// <summary>Notes the changes since the last look.</summary>
    public void Snapshot(bool record = true)
    {
        var t = _w.now;
        void Add(string what)
        {
            if (record)
            {
                seen.Add((t, what));
            }
        }
        var content = _w.chatPanel.content!.Transform;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var b = content.GetChild(i).SceneObject;
            if (_bubbles.Add(b))
            {
                if (b.Name == ChatBubbles.Thinking)
                {
                    Add("thinking");
                    continue;
                }
                var text = b.GetComponent<chatMessage>()!.messageText!.Value;
                Add((b.Name == ChatBubbles.Counsellor ? "mental:" : "patient:") + text);
            }
        }
        if (_w.hud.buttonsShown != _buttons)
        {
            _buttons = _w.hud.buttonsShown;
            Add(_buttons ? "buttons:shown" : "buttons:hidden");
        }
        var lines = _log.Lines;
        for (; _logSeen < lines.Count; _logSeen++)
        {
            // The display logs every arrangement it draws, with the number that chose it.
            if (lines[_logSeen].Contains(": the correct reply is on the ", StringComparison.Ordinal))
            {
                var captions = new[] { _w.hud.trueAnswerText!.Value, _w.hud.falseAnswerText!.Value };
                Array.Sort(captions, StringComparer.Ordinal);
                Add("captions:" + string.Join("|", captions));
            }
        }
        var fill = _w.hud.progressBar!.FillAmount;
        foreach (var value in new[] { 0f, 0.5f, 1f })
        {
            if (MathF.Abs(fill - value) < 1e-5f && MathF.Abs(_bar - value) >= 1e-5f)
            {
                Add("bar:" + value.ToString(CultureInfo.InvariantCulture));
            }
        }
        _bar = fill;
        if (_w.board.levelStatus != _status)
        {
            _status = _w.board.levelStatus;
            Add("status:" + _status);
        }
        var top = _w.Top;
        if (top != null && !ReferenceEquals(top, _window))
        {
            Add("window:" + top.Name);
        }
        _window = top;
        var calls = _w.analytics.calls;
        for (; _callsSeen < calls.Count; _callsSeen++)
        {
            if (calls[_callsSeen].StartsWith("event ", StringComparison.Ordinal))
            {
                Add("event:" + calls[_callsSeen]["event ".Length..].Split(' ')[0]);
            }
        }
    }

    /// <summary>When something was first seen at or after a moment, or null.</summary>
    public double? FirstAfter(double from, string what)
    {
        foreach (var (time, w) in seen)
        {
            if (time >= from - 1e-6 && w == what)
            {
                return time;
            }
        }
        return null;
    }
}
