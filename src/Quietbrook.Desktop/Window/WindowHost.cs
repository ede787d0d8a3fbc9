using System.Diagnostics;
using Quietbrook.Desktop.Audio;
using Quietbrook.Desktop.Input;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;
using Raylib_cs;

namespace Quietbrook.Desktop.Window;

/// <summary>
/// Runs the game in a Raylib window: one runtime frame per drawn frame, following the wall clock at
/// 60 frames a second. The runtime's input phase reads the devices and routes the pointer; its draw
/// phase walks the tree onto the window. Window and GL context belong to the thread that calls
/// <see cref="Run"/>, which must be the process's main thread.
/// </summary>
internal sealed class WindowHost
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const string Title = "Quietbrook";
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    private const float LongestFrame = 0.1f;
    private const int MostUnshownFrames = 30;
    private static readonly Raylib_cs.Color Letterbox = new(27, 42, 47, 255);

    private readonly Runtime _runtime;
    private readonly WindowOptions _options;
    private readonly CanvasView _view = new();
    private RaylibPainter _painter = null!;
    private UiSystem _ui = null!;
    private AppHost _app = null!;
    private bool _everFocused;
    private bool _screenshotFailed;
    private long _frame;
    private bool _shown;
    private OpenedWindow? _opened;
    private WindowPlacement? _placement;

    public WindowHost(Runtime runtime, WindowOptions options)
    {
        _runtime = runtime;
        _options = options;
    }

    /// <summary>The UI, once the window is open.</summary>
    public UiSystem ui => _ui;

    /// <summary>Frames drawn so far.</summary>
    public long frames => _frame;

    /// <summary>Called after each frame; return true to stop (benchmarks use it).</summary>
    public Func<WindowHost, bool>? afterFrame { get; set; }

    /// <summary>Opens the window, runs until it closes, the game quits or the options say so; returns the exit code.</summary>
    public int Run()
    {
        _app = _runtime.Service<AppHost>();
        var opened = _options.opened ?? OpenedWindow.Open(_app.resources);
        _opened = opened;
        if (!opened.ready)
        {
            Log.Error("Could not open the window (no display?).");
            opened.DropText();
            return 1;
        }
        // Benchmarks always measure the window at its start size.
        var placement = _options.uncapped ? null : new WindowPlacement(_app.prefs, MinWidth, MinHeight);
        placement?.Restore();
        _placement = placement;
        try
        {
            return Loop();
        }
        finally
        {
            placement?.Save();
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.uncapped ? 0 : 60);

        var resources = _app.resources;
        var (loaded, glyphs) = _opened!.text.GetAwaiter().GetResult();
        using var metrics = loaded;
        using var atlases = new FontAtlases(metrics, glyphs);
        using var textures = new TextureCache(resources);
        using var audio = new RaylibAudioBackend(resources);
        using var painter = new RaylibPainter(_view, metrics, atlases, textures);
        _painter = painter;
        _ui = UiSystem.Install(_runtime);
        _ui.measurer = metrics;
        _runtime.SetService<IAudioBackend>(audio);
        // The sound manager's clips load through this, so it must be in place before the game is composed.
        _runtime.SetService<IAudioPlayback>(new BackendPlayback(audio, resources));
        var reader = new RaylibInputReader(_view);
        _runtime.InputPhase = () =>
        {
            FitView();
            reader.Read(_ui.input);
            _placement?.Update(_ui.input);
            _ui.ProcessInput();
            FollowFocus();
        };
        _runtime.DrawPhase = Draw;

        RunUntilASceneIsLoaded();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var dt = 1f / 60f;
        while (!Raylib.WindowShouldClose() && !_app.quitRequested)
        {
            _runtime.Frame(dt);
            audio.Update();
            _frame++;
            if (_screenshotFailed)
            {
                return 1;
            }
            if (_options.frames > 0 && _frame >= _options.frames)
            {
                break;
            }
            var now = clock.Elapsed.TotalSeconds;
            if (_options.exitAfterSeconds > 0 && now >= _options.exitAfterSeconds)
            {
                break;
            }
            if (afterFrame != null && afterFrame(this))
            {
                break;
            }
            // A stall (a dragged window, a slow disk) must not fling tweens forward.
            dt = (float)Math.Min(LongestFrame, now - last);
            last = now;
        }
        return _app.exitCode;
    }

    /// <summary>
    /// Runs the frames that compose the game and load its first scene without showing them, so the
    /// first frame the window shows is the game, never a blank one.
    /// </summary>
    private void RunUntilASceneIsLoaded()
    {
        for (var i = 0; i < MostUnshownFrames && _runtime.scenes.active == null && !_app.quitRequested; i++)
        {
            _runtime.Frame(1f / 60f);
        }
        _shown = true;
    }

    private void FitView()
    {
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        var rw = Raylib.GetRenderWidth();
        _view.Fit(sw, sh, sw > 0 ? rw / (float)sw : 1f);
    }

    private void FollowFocus()
    {
        // Under a bare X server the window may never get the focus; only a window that had it can lose it.
        var minimized = Raylib.IsWindowMinimized();
        var focused = Raylib.IsWindowFocused() && !minimized;
        _everFocused |= focused;
        if (minimized != _app.isMinimized)
        {
            Log.Info(minimized ? "Window minimised." : "Window restored.");
            // Told before the focus it takes away or brings back: a restore is a return to the game.
            _app.SetMinimized(minimized);
        }
        if (_everFocused && focused != _app.isFocused)
        {
            Log.Info(focused ? "Window focused: the game is back in the foreground." : "Window lost the focus: the game is in the background.");
            _app.SetFocus(focused);
        }
    }

    private void Draw()
    {
        if (!_shown)
        {
            return;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Letterbox);
        _painter.BeginFrame();
        _ui.renderer.Render(_painter);
        _painter.EndFrame();
        if (_options.screenshot != null && _options.frames > 0 && _frame + 1 == _options.frames)
        {
            _screenshotFailed = !Screenshot.Write(_options.screenshot);
        }
        Raylib.EndDrawing();
    }

    /// <summary>The canvas placement in the window, for benchmarks that draw the same things bare.</summary>
    internal CanvasView view => _view;

    /// <summary>The painter, for benchmarks.</summary>
    internal RaylibPainter painter => _painter;
}
