using Quietbrook.Desktop.Bench;
using Quietbrook.Desktop.Window;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"quietbrook: {e.Message}");
            return 1;
        }
        try
        {
            // A first word names a tool to run instead of the game.
            if (cl.Positional.Count > 0)
            {
                switch (cl.Positional[0])
                {
                    case "check-content":
                        return CheckContentCommand.Run(cl, Console.Out);
                    case "events":
                        return EventsCommand.Run(cl);
                    case "save":
                        return SaveCommand.Run(cl);
                    default:
                        throw new ArgumentException($"unknown command '{cl.Positional[0]}'");
                }
            }
            return Run(cl);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"quietbrook: {e.Message}");
            return 1;
        }
    }

    private static int Run(CommandLine cl)
    {
        var dataDir = DataDirectory.Resolve(cl.Value("--data-dir"));
        using var log = new PlayerLog(dataDir);
        var runtime = new Runtime();
        runtime.SetService(GameSettings.Load(dataDir, cl.Value));
        var resources = TextResources.Shipped();
        var app = new AppHost(dataDir, resources, new Preferences(Path.Combine(dataDir, "prefs.json")), AppHost.Current());
        app.urlOpener = UrlOpener.Open;
        runtime.SetService(app);
        // Silent until the window's device playback takes over; clip timing is the same either way.
        runtime.SetService<IAudioPlayback>(new SilentPlayback());
        using var analytics = AnalyticsStore.InDataDirectory(dataDir, runtime.dispatcher);
        runtime.SetService<IAnalyticsClient>(analytics);
        runtime.SetService(new InstallReferrerClient(runtime.dispatcher, dataDir, cl.Value("--referrer")));
        runtime.scenes.Register(DemoScene.Name, s => DemoScene.Build(s));
        var bubbles = cl.Int("--bench-bubbles", 50);
        runtime.scenes.Register(WidgetDemoScene.Name, s => WidgetDemoScene.Build(s, bubbles));
        var headless = cl.Has("--headless");
        var autoplay = AutoPlayFrom(cl, headless);
        MainScene.Register(runtime, autoplay);

        // A named scene (a demo, a benchmark) runs alone; otherwise the game starts and opens "Main".
        var scene = cl.Value("--scene") ?? (cl.Has("--bench-bubbles") ? WidgetDemoScene.Name : null);
        if (scene != null)
        {
            if (!runtime.scenes.Has(scene))
            {
                throw new ArgumentException($"option --scene names no scene: '{scene}'");
            }
            runtime.scenes.LoadSceneAsync(scene);
        }
        else
        {
            // The host registers its services (the window's audio device among them) before the first
            // frame; composing the game then lets the sound manager load its clips on the real device.
            runtime.dispatcher.Post(() => StartGame(runtime));
        }
        ScriptedPresses.Schedule(runtime, cl.Value("--press"));

        if (headless)
        {
            return autoplay != null ? RunAutoplayHeadless(runtime, cl, autoplay) : RunHeadless(runtime, cl);
        }
        return RunWindow(runtime, cl);
    }

    /// <summary>Until the start-up screens arrive, the game manager starts and "Main" opens as soon as it is ready.</summary>
    private static void StartGame(Runtime runtime)
    {
        var game = PersistentRoot.Compose(runtime);
        game.OnInit += () => runtime.scenes.LoadSceneAsync(MainScene.Name);
        game.init();
    }

    /// <summary>The player bot the options ask for, or null: headless it presses at once, in the window after a human pause.</summary>
    private static AutoPlay? AutoPlayFrom(CommandLine cl, bool headless)
    {
        var mode = cl.Value("--autoplay");
        if (mode == null)
        {
            if (cl.Has("--max-levels"))
            {
                throw new ArgumentException("option --max-levels needs --autoplay");
            }
            return null;
        }
        var maxLevels = cl.Int("--max-levels", AutoPlay.DefaultMaxLevels);
        return headless
            ? new AutoPlay(AutoPlay.ParseMode(mode), maxLevels)
            : new AutoPlay(AutoPlay.ParseMode(mode), maxLevels, shortestPause: 0.8f, longestPause: 1.8f);
    }

    /// <summary>Plays with the bot as fast as the machine can; prints one summary line when it stops.</summary>
    private static int RunAutoplayHeadless(Runtime runtime, CommandLine cl, AutoPlay autoplay)
    {
        // An hour of play is far more than every level takes; a bot still going then is stuck.
        var frames = cl.Int("--frames", 60 * 60 * 60);
        var host = new HeadlessHost(runtime);
        var app = runtime.Service<AppHost>();
        host.Run(frames, () => autoplay.finished || app.quitRequested);
        if (!autoplay.finished)
        {
            Console.Error.WriteLine(FormattableString.Invariant(
                $"quietbrook: the player bot had not finished after {host.simulatedSeconds:F0} simulated seconds ({autoplay.Summary(host.simulatedSeconds)})"));
            return 1;
        }
        Console.WriteLine(autoplay.Summary(host.simulatedSeconds));
        return 0;
    }

    private static int RunWindow(Runtime runtime, CommandLine cl)
    {
        var shot = cl.Value("--screenshot");
        if (shot != null && shot.Length == 0)
        {
            throw new ArgumentException("option --screenshot needs a file name");
        }
        var options = new WindowOptions(
            shot,
            cl.Int("--frames", shot != null ? 30 : 0),
            cl.Number("--exit-after", 0),
            uncapped: cl.Has("--bench-bubbles"));
        if (shot != null && options.frames == 0)
        {
            throw new ArgumentException("option --screenshot needs at least one frame");
        }
        if (cl.Has("--bench-bubbles"))
        {
            return RendererBench.Run(runtime, options, bare: cl.Has("--bench-bare"));
        }
        return cl.Has("--stats") ? RunWindowWithStats(runtime, options) : new WindowHost(runtime, options).Run();
    }

    /// <summary>A window run that prints one line of frame figures when it ends.</summary>
    private static int RunWindowWithStats(Runtime runtime, WindowOptions options)
    {
        var stats = new WindowStats();
        var host = new WindowHost(runtime, options) { afterFrame = stats.AfterFrame };
        var code = host.Run();
        Console.WriteLine(stats.Line());
        return code;
    }

    private static int RunHeadless(Runtime runtime, CommandLine cl)
    {
        var frames = cl.Int("--frames", 600);
        var host = new HeadlessHost(runtime);
        var app = runtime.Service<AppHost>();
        var warm = Math.Min(60, frames);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        host.Run(warm, () => app.quitRequested);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(frames - warm, () => app.quitRequested);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        wall.Stop();
        if (cl.Has("--stats"))
        {
            var measured = Math.Max(1, host.frames - warm);
            Console.WriteLine(FormattableString.Invariant(
                $"frames={host.frames} sim_s={host.simulatedSeconds:F3} wall_ms={wall.ElapsedMilliseconds} alloc_bytes_per_frame={allocated / measured}"));
        }
        return 0;
    }
}
