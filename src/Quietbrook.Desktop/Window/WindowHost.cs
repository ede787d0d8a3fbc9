using System.Diagnostics;
using System.Numerics;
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
/// Runs the game in a Raylib window, following the wall clock at up to 60 frames a second. The
/// runtime's input phase reads the devices and routes the pointer; its draw phase walks the tree
/// onto the window, but only when the picture differs from the one on screen. Between frames the
/// host waits while nothing moves: until input arrives, work is posted, or the next timer is due
/// (a conversation's pause, an ad's answer), so a still screen costs next to nothing. A run that
/// counts frames (<c>--frames</c>, a screenshot, a benchmark) draws every frame at the steady rate
/// instead. Window and GL context belong to the thread that calls <see cref="Run"/>, which must be
/// the process's main thread.
/// </summary>
internal sealed class WindowHost
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const string Title = "Quietbrook";
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    private const double MostUnshownSeconds = 10;
    private const double Slot = FramePacer.Slot;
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
    private RaylibInputReader _reader = null!;
    private readonly PictureSignature _signature = new();
    private ulong _onScreen;
    private bool _presentedThisFrame;
    private long _presented;
    private readonly Stopwatch _clock = new();
    private double _lastPresentedAt;

    private readonly FramePacer _pacer;

    public WindowHost(Runtime runtime, WindowOptions options)
    {
        _runtime = runtime;
        _options = options;
        _pacer = new FramePacer(runtime);
    }

    /// <summary>The UI, once the window is open.</summary>
    public UiSystem Ui => _ui;

    /// <summary>Frames run so far.</summary>
    public long Frames => _frame;

    /// <summary>Frames that put a new picture on the screen so far.</summary>
    public long Presented => _presented;

    /// <summary>Seconds of the game's clock since the window last showed a new picture: a frame late on a busy machine is no pause of the game's.</summary>
    public double SecondsStill => _runtime.Time.UnscaledTimeAsDouble - _lastPresentedAt;

    /// <summary>True when every frame is drawn at the steady rate (a run that counts frames, a benchmark).</summary>
    private bool steady => _options.Frames > 0 || _options.Uncapped;

    /// <summary>Called after each frame; return true to stop (benchmarks use it).</summary>
    public Func<WindowHost, bool>? AfterFrame { get; set; }

    /// <summary>Opens the window, runs until it closes, the game quits or the options say so; returns the exit code.</summary>
    public int Run()
    {
        _app = _runtime.Service<AppHost>();
        var opened = _options.Opened ?? OpenedWindow.Open(_app.Resources);
        _opened = opened;
        if (!opened.Ready)
        {
            Log.Error("Could not open the window (no display?).");
            opened.DropText();
            return 1;
        }
        // Benchmarks always measure the window at its start size.
        var placement = _options.Uncapped ? null : new WindowPlacement(_app.Prefs, MinWidth, MinHeight);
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
        // A waiting window paces itself; Raylib's own pacing would spin for part of every frame.
        Raylib.SetTargetFPS(_options.Uncapped || !steady ? 0 : 60);

        var resources = _app.Resources;
        var (loaded, glyphs) = _opened!.Text.GetAwaiter().GetResult();
        using var metrics = loaded;
        using var atlases = new FontAtlases(metrics, glyphs);
        using var textures = new TextureCache(resources);
        using var audio = new RaylibAudioBackend(resources);
        using var painter = new RaylibPainter(_view, metrics, atlases, textures);
        _painter = painter;
        _ui = UiSystem.Install(_runtime);
        _ui.Measurer = metrics;
        using var faces = new ChosenFaces(resources, metrics);
        _runtime.SetService<IAudioBackend>(audio);
        // The sound manager's clips load through this, so it must be in place before the game is composed.
        _runtime.SetService<IAudioPlayback>(new BackendPlayback(audio, resources));
        using var events = X11InputEvents.Open(out var why);
        Log.Info(events != null
            ? $"Input: {events.Description} are read from the X server's own events, every press."
            : $"Input: the X server's own events cannot be read ({why}); keys and clicks are read from Raylib, which can miss a click that falls between two frames.");
        var reader = new RaylibInputReader(_view, events);
        _reader = reader;
        _runtime.InputPhase = () =>
        {
            FitView();
            reader.Read(_ui.Input);
            _placement?.Update(_ui.Input);
            _ui.ProcessInput();
            FollowFocus();
            // The player's font, at start and whenever it is changed: texts are laid out and drawn in it.
            var chosen = faces.For((int)Quietbrook.Game.Core.ComfortSettings.Of(_runtime).font);
            if (!ReferenceEquals(chosen, _ui.Measurer))
            {
                _ui.Measurer = chosen;
                painter.Use(chosen);
                Log.Info($"Font: the texts are set in {chosen.Regular.Name}.");
            }
        };
        _runtime.DrawPhase = Draw;

        RunUntilASceneIsLoaded();
        var clock = _clock;
        clock.Start();
        var last = clock.Elapsed.TotalSeconds;
        var dt = 1f / 60f;
        while (!Raylib.WindowShouldClose() && !_app.QuitRequested)
        {
            _presentedThisFrame = false;
            _runtime.Frame(dt);
            audio.Update();
            _frame++;
            if (_screenshotFailed)
            {
                return 1;
            }
            if (_options.Frames > 0 && _frame >= _options.Frames)
            {
                break;
            }
            var now = clock.Elapsed.TotalSeconds;
            if (ScriptedPresses.ExitDue(_runtime, _options.ExitAfterSeconds))
            {
                break;
            }
            if (AfterFrame != null && AfterFrame(this))
            {
                break;
            }
            var quiet = false;
            if (!steady)
            {
                quiet = WaitForTheNextFrame(last, audio);
                now = clock.Elapsed.TotalSeconds;
            }
            dt = _pacer.Step(last, now, quiet);
            last = now;
        }
        // Written while the window's fonts are still open: the texts are as the last frame laid them out.
        return LayoutDump.Write(_runtime, _options.DumpLayout) ? _app.ExitCode : 1;
    }

    /// <summary>
    /// Waits after the frame that began at <paramref name="frameStart"/>: a step of the steady rate
    /// while something moves; while nothing does, until input comes, work is posted, the next timer
    /// is due or the run's time is up, polling the devices once a step meanwhile (and feeding the
    /// sound). True when it waited because nothing moved.
    /// </summary>
    private bool WaitForTheNextFrame(double frameStart, RaylibAudioBackend audio)
    {
        // A simulated key or press (--press), or an event that waits for its frame (a release
        // after its press), takes effect at the start of the next frame: that frame must come now,
        // not at the next timer, or a still screen would hold the press back.
        var (due, quiet) = _pacer.NextDue(frameStart, _options.ExitAfterSeconds, pressPending: _ui.Input.PendingSimulated > 0 || _ui.Input.PendingEvents > 0);
        // A frame that painted has polled the devices at its end already.
        var polled = _presentedThisFrame;
        while (true)
        {
            var now = _clock.Elapsed.TotalSeconds;
            if (quiet)
            {
                if (!polled)
                {
                    Raylib.PollInputEvents();
                }
                polled = false;
                if (now >= due || _reader.HasNews() || SurfaceSignature() != _surfaceOnScreen || Raylib.WindowShouldClose())
                {
                    return true;
                }
                audio.Update();
            }
            else if (now >= due)
            {
                if (!polled)
                {
                    Raylib.PollInputEvents();
                }
                return false;
            }
            // Rounded up: waking a little early would only mean waiting again.
            var step = TimeSpan.FromMilliseconds(Math.Ceiling((Math.Min(due, now + Slot) - now) * 1000));
            if (!quiet)
            {
                Thread.Sleep(step);
            }
            else if (_runtime.Dispatcher.WaitForWork(step))
            {
                return true;
            }
        }
    }

    /// <summary>
    /// Runs the frames that compose the game and load its first scene without showing them, so the
    /// first frame the window shows is the game, never a blank one, on a busy machine too; a start
    /// that brings no scene at all is shown as it is after <see cref="MostUnshownSeconds"/>.
    /// </summary>
    private void RunUntilASceneIsLoaded()
    {
        var waited = Stopwatch.StartNew();
        _pacer.RunUntilASceneIsActive(() => _app.QuitRequested, () => waited.Elapsed.TotalSeconds, MostUnshownSeconds);
        _shown = true;
    }

    private void FitView()
    {
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        var rw = Raylib.GetRenderWidth();
        _view.Fit(sw, sh, sw > 0 ? rw / (float)sw : 1f);
        _ui.CanvasHeight = _view.CanvasHeight;
        _ui.CanvasWidth = _view.CanvasWidth;
    }

    private ulong _surfaceOnScreen;

    /// <summary>
    /// What the window's picture depends on besides the tree: its size, its pixel density, and whether
    /// it has the focus and is shown (a window brought back repaints at once, in case its contents were lost).
    /// </summary>
    private static ulong SurfaceSignature()
    {
        var size = (ulong)(uint)Raylib.GetScreenWidth() | (ulong)(uint)Raylib.GetScreenHeight() << 32;
        var render = (ulong)(uint)Raylib.GetRenderWidth() | (ulong)(uint)Raylib.GetRenderHeight() << 32;
        var state = (Raylib.IsWindowFocused() ? 1UL : 0UL) | (Raylib.IsWindowMinimized() ? 2UL : 0UL);
        return (size * 0x9E3779B97F4A7C15UL) ^ BitOperations.RotateLeft(render, 17) ^ (state << 61);
    }

    private void FollowFocus()
    {
        // Under a bare X server the window may never get the focus; only a window that had it can lose it.
        var minimized = Raylib.IsWindowMinimized();
        var focused = Raylib.IsWindowFocused() && !minimized;
        _everFocused |= focused;
        if (minimized != _app.IsMinimized)
        {
            Log.Info(minimized ? "Window minimised." : "Window restored.");
            // Told before the focus it takes away or brings back: a restore is a return to the game.
            _app.SetMinimized(minimized);
        }
        if (_everFocused && focused != _app.IsFocused)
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
        var surface = SurfaceSignature();
        if (!steady)
        {
            var picture = _signature.Of(_ui.Renderer, surface);
            if (_presented > 0 && picture == _onScreen)
            {
                return;
            }
            _onScreen = picture;
        }
        _surfaceOnScreen = surface;
        _presentedThisFrame = true;
        _presented++;
        _lastPresentedAt = _runtime.Time.UnscaledTimeAsDouble;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Letterbox);
        _painter.BeginFrame();
        _ui.Renderer.Render(_painter);
        _painter.EndFrame();
        if (_options.Screenshot != null && _options.Frames > 0 && _frame + 1 == _options.Frames)
        {
            _screenshotFailed = !Screenshot.Write(_options.Screenshot);
        }
        Raylib.EndDrawing();
    }

    /// <summary>The canvas placement in the window, for benchmarks that draw the same things bare.</summary>
    internal CanvasView view => _view;

    /// <summary>The painter, for benchmarks.</summary>
    internal RaylibPainter painter => _painter;
}
