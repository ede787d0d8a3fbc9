using System.Globalization;
using Quietbrook.Desktop.Bench;
using Quietbrook.Desktop.Cli;
using Quietbrook.Desktop.Window;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop;

public static class Program
{
    /// <summary>A week: longer than any run anyone means to bound.</summary>
    private const double MaxExitAfterSeconds = 7 * 24 * 3600;

    public static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Environment.Exit(Unexpected(e.ExceptionObject as Exception, args, Console.Error));
        try
        {
            var cl = CommandLine.Parse(args);
            if (cl.helpAsked)
            {
                Console.Out.Write(CommandOptions.Usage());
                return 0;
            }
            if (cl.versionAsked)
            {
                Console.WriteLine(CommandOptions.VersionText());
                return 0;
            }
            // A first word names a tool to run instead of the game.
            return cl.command switch
            {
                CommandOptions.CheckContent => CheckContentCommand.Run(cl, Console.Out),
                CommandOptions.Events => EventsCommand.Run(cl),
                CommandOptions.Save => SaveCommand.Run(cl),
                _ => Run(cl),
            };
        }
        catch (Exception e)
        {
            return Failed(e, args, Console.Error);
        }
    }

    /// <summary>What a run that threw prints, in one line, and its exit code.</summary>
    internal static int Failed(Exception e, string[] args, TextWriter stderr)
    {
        switch (e)
        {
            case UsageException:
                stderr.WriteLine($"quietbrook: {e.Message}");
                return UsageException.ExitCode;
            // The game's own refusals of a value; the subclasses (null, out of range) come from faults.
            case ArgumentException when e.GetType() == typeof(ArgumentException):
                stderr.WriteLine($"quietbrook: {e.Message.ReplaceLineEndings(" ")}");
                return 1;
            default:
                return Unexpected(e, args, stderr);
        }
    }

    /// <summary>
    /// A fault nobody foresaw: one line for the person at the terminal, the whole story appended to
    /// player.log for whoever helps them. Never a stack trace on the console.
    /// </summary>
    internal static int Unexpected(Exception? e, string[] args, TextWriter stderr)
    {
        var what = e == null ? "unknown error" : $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
        string? logPath = null;
        try
        {
            var dir = DataDirectory.Resolve(DataDirOf(args));
            Directory.CreateDirectory(dir);
            logPath = Path.Combine(dir, "player.log");
            File.AppendAllText(logPath, $"Unexpected error: {e}{Environment.NewLine}");
        }
        catch (Exception writeFailure) when (writeFailure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logPath = null;
        }
        stderr.WriteLine(logPath != null
            ? $"quietbrook: unexpected error ({what}); the details are in {logPath}"
            : $"quietbrook: unexpected error ({what})");
        return 1;
    }

    /// <summary>The --data-dir value, read without the parser, which may be what failed.</summary>
    private static string? DataDirOf(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length)
            {
                return args[i + 1];
            }
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                return args[i]["--data-dir=".Length..];
            }
        }
        return null;
    }

    private static int Run(CommandLine cl)
    {
        // Every value is checked before anything starts, so a bad one is the only line printed.
        var headless = cl.Has("--headless");
        var window = headless ? null : WindowOptionsFrom(cl);
        _ = cl.Int("--frames", 0);
        // A seed only has to differ from run to run; the shared generator is seeded by the system
        // without loading the cryptography stack, which would hold up the window.
        var seed = cl.Has("--seed") ? cl.Int("--seed", 0) : Random.Shared.Next(int.MaxValue);
        var bubbles = cl.Int("--bench-bubbles", 50, 1, 100_000);
        var autoplay = AutoPlayFrom(cl, headless, seed);
        // Without a display the window code takes the process down before it can say anything.
        if (window != null && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        var dataDir = DataDirectory.Resolve(cl.Value("--data-dir"));
        // Looked at once, before anything writes there: the storage module says it in plain words at
        // start-up, and the log and preferences keep to memory instead of each failing on their own.
        var writeProblem = DataDirectory.WriteProblem(dataDir);
        // The log is there before the window opens, so the window's own lines reach the file too.
        using var log = new PlayerLog(dataDir, toFile: writeProblem == null, verbose: cl.Has("--verbose"));
        var resources = TextResources.Shipped();
        var place = new Place(dataDir, writeProblem, resources);
        if (headless)
        {
            using var game = Compose(cl, place, seed, bubbles, autoplay);
            return autoplay != null ? RunAutoplayHeadless(game.runtime, cl, autoplay) : RunHeadless(game.runtime, cl);
        }
        // The window opens on this thread while the game is composed on a worker: neither needs the
        // other, and opening the window is the longer.
        RaylibLog.Install();
        var composing = Task.Run(() => Compose(cl, place, seed, bubbles, autoplay));
        var opened = OpenedWindow.Open(resources);
        ComposedGame composed;
        try
        {
            composed = composing.GetAwaiter().GetResult();
        }
        catch
        {
            opened.Close();
            throw;
        }
        using (composed)
        {
            return RunWindow(composed.runtime, cl, window! with { opened = opened });
        }
    }

    /// <summary>
    /// The runtime with the game's services and scenes, the first scene on its way; what it holds
    /// open (the analytics store, the HTTP client, the ad network) closes with it.
    /// </summary>
    private static ComposedGame Compose(CommandLine cl, Place place, int seed, int bubbles, AutoPlay? autoplay)
    {
        var composed = new ComposedGame();
        try
        {
            Compose(cl, place, seed, bubbles, autoplay, composed);
            return composed;
        }
        catch
        {
            composed.Dispose();
            throw;
        }
    }

    private static void Compose(CommandLine cl, Place place, int seed, int bubbles, AutoPlay? autoplay, ComposedGame composed)
    {
        var (dataDir, writeProblem, resources) = place;
        var runtime = new Runtime(new SystemRandomSource(seed));
        composed.runtime = runtime;
        Log.Info($"Random seed {seed.ToString(CultureInfo.InvariantCulture)} (--seed {seed.ToString(CultureInfo.InvariantCulture)} plays the same again).");
        runtime.SetService(GameSettings.Load(dataDir, cl.Value));
        var prefs = writeProblem == null ? new Preferences(Path.Combine(dataDir, "prefs.json")) : new Preferences();
        var app = new AppHost(dataDir, resources, prefs, AppHost.Current()) { dataDirectoryWriteProblem = writeProblem };
        app.urlOpener = UrlOpener.Open;
        runtime.SetService(app);
        // Silent until the window's device playback takes over; clip timing is the same either way.
        runtime.SetService<IAudioPlayback>(new SilentPlayback());
        var analytics = composed.Hold(AnalyticsStore.InDataDirectory(dataDir, runtime.dispatcher));
        runtime.SetService<IAnalyticsClient>(analytics);
        runtime.SetService<IInstallReferrerClient>(new InstallReferrerClient(runtime.dispatcher, dataDir, cl.Value("--referrer")));
        var http = composed.Hold(new HttpGetClient(runtime.dispatcher));
        runtime.SetService(http);
        composed.Hold(HouseAds(runtime, app));
        runtime.scenes.Register(DemoScene.Name, s => DemoScene.Build(s));
        runtime.scenes.Register(WidgetDemoScene.Name, s => WidgetDemoScene.Build(s, bubbles));
        AdsDemoScene.Register(runtime);
        MainScene.Register(runtime, autoplay);
        StartupScenes.Register(runtime, autoplay);
        WindowShowcase.Register(runtime);

        // A named scene runs alone, on a started game; the benchmark's scene runs bare; otherwise the
        // road goes from the splash through the preloader to "Main".
        var scene = cl.Value("--scene");
        if (scene != null && !runtime.scenes.Has(scene))
        {
            throw new ArgumentException($"option --scene names no scene: '{scene}'");
        }
        if (scene == null && cl.Has("--bench-bubbles"))
        {
            runtime.scenes.LoadSceneAsync(WidgetDemoScene.Name);
        }
        else
        {
            // The host registers its services (the window's audio device among them) before the first
            // frame; composing the game then lets the sound manager load its clips on the real device.
            runtime.dispatcher.Post(() => StartGame(runtime, scene));
        }
        ScriptedPresses.Schedule(runtime, cl.Value("--press"));

    }

    /// <summary>Where the game keeps its files, whether it can write there, and the shipped resources.</summary>
    private readonly record struct Place(string dataDir, string? writeProblem, TextResources resources);

    /// <summary>
    /// The house ad network, with the knobs the settings give (a bad one stops the run with one
    /// line), on the game's unscaled clock, following the window's focus; and the per-install
    /// advertising identifier.
    /// </summary>
    private static HouseAdNetwork HouseAds(Runtime runtime, AppHost app)
    {
        var options = AdKnobs.Read(runtime.Service<GameSettings>());
        var network = new HouseAdNetwork(options, HouseCreatives.All, () => runtime.time.unscaledTimeAsDouble, app.OpenURL);
        network.Follow(app);
        // Its answers are timed on the game's clock; a window that waits while nothing moves wakes for them.
        runtime.AddWakeSource(() => network.nextDue);
        runtime.SetService<IAdsSdk>(network);
        runtime.SetService<IAdvertisingIdProvider>(new PerInstallAdvertisingId(app.prefs));
        return network;
    }

    /// <summary>
    /// Composes the game and opens the splash; a scene named on its own opens once the game manager
    /// has started as the preloader would start it (the start-up scenes start it themselves).
    /// </summary>
    private static void StartGame(Runtime runtime, string? scene)
    {
        var game = PersistentRoot.Compose(runtime);
        if (scene == null || scene is StartupScenes.SplashName or StartupScenes.PreloaderName)
        {
            runtime.scenes.LoadSceneAsync(scene ?? StartupScenes.SplashName);
            return;
        }
        game.OnInit += () => runtime.scenes.LoadSceneAsync(scene);
        game.init();
    }

    /// <summary>The player bot the options ask for, or null: headless it presses at once, in the window after a human pause.</summary>
    private static AutoPlay? AutoPlayFrom(CommandLine cl, bool headless, int seed)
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
        var maxLevels = cl.Int("--max-levels", AutoPlay.DefaultMaxLevels, 1, 10_000);
        return headless
            ? new AutoPlay(AutoPlay.ParseMode(mode), maxLevels) { seed = seed }
            : new AutoPlay(AutoPlay.ParseMode(mode), maxLevels, shortestPause: 0.8f, longestPause: 1.8f) { seed = seed };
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

    /// <summary>How a window run ends, checked before anything starts.</summary>
    private static WindowOptions WindowOptionsFrom(CommandLine cl)
    {
        var shot = cl.Value("--screenshot");
        var options = new WindowOptions(
            shot,
            cl.Int("--frames", shot != null ? 30 : 0),
            cl.Number("--exit-after", 0, 0, MaxExitAfterSeconds),
            uncapped: cl.Has("--bench-bubbles"));
        if (shot != null && options.frames == 0)
        {
            throw new ArgumentException("option --screenshot needs at least one frame");
        }
        return options;
    }

    private static int RunWindow(Runtime runtime, CommandLine cl, WindowOptions options)
    {
        RaylibLog.Install();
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
