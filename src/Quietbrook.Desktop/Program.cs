using System.Globalization;
using Quietbrook.Desktop.Bench;
using Quietbrook.Desktop.Cli;
using Quietbrook.Desktop.Window;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.UI;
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

    /// <summary>How long a headless run waits at its end for self-voicing's last words.</summary>
    private static readonly TimeSpan SpeechDrain = TimeSpan.FromSeconds(20);

    // The terminal's width for the usage text; a pipe or a file gets the usual 80 columns, or COLUMNS.
    private static int TerminalWidth()
    {
        try
        {
            if (!Console.IsOutputRedirected && Console.WindowWidth > 0)
            {
                return Console.WindowWidth;
            }
        }
        catch (IOException)
        {
        }
        return int.TryParse(Environment.GetEnvironmentVariable("COLUMNS"), out var columns) && columns > 0 ? columns : CommandOptions.DefaultWidth;
    }

    public static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Environment.Exit(Unexpected(e.ExceptionObject as Exception, args, Console.Error));
        try
        {
            var cl = CommandLine.Parse(args);
            if (cl.HelpAsked)
            {
                Console.Out.Write(CommandOptions.Usage(TerminalWidth()));
                return 0;
            }
            if (cl.VersionAsked)
            {
                Console.WriteLine(CommandOptions.VersionText());
                return 0;
            }
            // A first word names a tool to run instead of the game.
            return cl.Command switch
            {
                CommandOptions.CheckContent => CheckContentCommand.Run(cl, Console.Out),
                CommandOptions.Events => EventsCommand.Run(cl),
                CommandOptions.Report => Report.ReportCommand.Run(cl),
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
            case Rendering.DamagedFontException:
                stderr.WriteLine($"quietbrook: {e.Message}");
                return 1;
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
        if (headless)
        {
            RefuseWindowOnlyOptions(cl);
        }
        var window = headless ? null : WindowOptionsFrom(cl);
        _ = cl.Int("--frames", 0);
        var exitAfter = ExitAfterFrom(cl);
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
        string? gaveBack = null;
        if (writeProblem != null && AnalyticsStore.GiveBackRoom(dataDir, out gaveBack))
        {
            writeProblem = DataDirectory.WriteProblem(dataDir);
        }
        // One game per data folder, taken before the log is rotated or a window opens; where the
        // folder cannot be written nothing is saved there, so there is nothing to guard.
        using var folderLock = writeProblem == null ? DataFolderLock.TryTake(dataDir) : null;
        if (writeProblem == null && folderLock == null)
        {
            Console.Error.WriteLine($"Quietbrook is already running with the data folder {LogText.Escape(dataDir)}");
            return 1;
        }
        // The log is there before the window opens, so the window's own lines reach the file too.
        using var log = new PlayerLog(dataDir, toFile: writeProblem == null, verbose: cl.Has("--verbose"));
        if (gaveBack != null)
        {
            Log.Warning(gaveBack);
        }
        var resources = TextResources.Shipped();
        var place = new Place(dataDir, writeProblem, resources);
        if (headless)
        {
            using var game = ComposeHeadless(cl, place, seed, bubbles, autoplay);
            using var headlessSignals = new QuitSignals(game.Runtime, game.Runtime.Service<AppHost>());
            var code = autoplay != null ? RunAutoplayHeadless(game.Runtime, cl, autoplay, exitAfter) : RunHeadless(game.Runtime, cl, exitAfter);
            if (!LayoutDump.Write(game.Runtime, cl.Value("--dump-layout")))
            {
                code = 1;
            }
            game.Runtime.GetService<ScriptedPresses>()?.ReportUnmade();
            return code;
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
        using (new QuitSignals(composed.Runtime, composed.Runtime.Service<AppHost>()))
        {
            var code = RunWindow(composed.Runtime, cl, window! with { Opened = opened }, autoplay);
            composed.Runtime.GetService<ScriptedPresses>()?.ReportUnmade();
            return code;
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
        composed.Runtime = runtime;
        runtime.SetService(GameSettings.Load(dataDir, cl.Value));
        Quietbrook.Game.Analytics.ClientApi.CheckServer(runtime.Service<GameSettings>());
        // The save and the preferences are written off the main thread; held first, it closes last,
        // once whatever else closes has asked for its last writes.
        var storage = composed.Hold(new StorageWriter());
        var prefs = writeProblem == null ? new Preferences(Path.Combine(dataDir, "prefs.json"), storage) : new Preferences();
        var app = new AppHost(dataDir, resources, prefs, AppHost.Current()) { DataDirectoryWriteProblem = writeProblem, Storage = storage };
        // A headless run (a bot, a test, a server) starts no other program: a browser opening
        // there would be a surprise at best; the log says what a window run would have opened.
        app.UrlOpener = cl.Has("--headless") ? UrlOpener.NotOpened : UrlOpener.Open;
        runtime.SetService(app);
        if (!cl.Has("--headless"))
        {
            // In the window the save is read on a worker during the title card; headless it is read at once.
            runtime.SetService(new Quietbrook.Game.Persistence.SaveReadAhead());
        }
        runtime.SetService(Speech.SystemSpeech.Compose(runtime.Service<GameSettings>(), prefs, cl.Has("--headless"), d => composed.Hold(d)));
        // Silent until the window's device playback takes over; clip timing is the same either way.
        runtime.SetService<IAudioPlayback>(new SilentPlayback());
        var analytics = composed.Hold(AnalyticsStore.InDataDirectory(dataDir, runtime.Dispatcher));
        runtime.SetService<IAnalyticsClient>(analytics);
        runtime.SetService<IInstallReferrerClient>(new InstallReferrerClient(runtime.Dispatcher, dataDir, cl.Value("--referrer")));
        var http = composed.Hold(new HttpGetClient(runtime.Dispatcher));
        runtime.SetService(http);
        composed.Hold(HouseAds(runtime, app));
        runtime.Scenes.Register(DemoScene.Name, s => DemoScene.Build(s));
        runtime.Scenes.Register(WidgetDemoScene.Name, s => WidgetDemoScene.Build(s, bubbles));
        AdsDemoScene.Register(runtime);
        MainScene.Register(runtime, autoplay);
        StartupScenes.Register(runtime, autoplay);
        WindowShowcase.Register(runtime);

        // A named scene runs alone, on a started game; the benchmark's scene runs bare; otherwise the
        // road goes from the splash through the preloader to "Main".
        var scene = cl.Value("--scene");
        if (scene != null && !runtime.Scenes.Has(scene))
        {
            throw new ArgumentException($"option --scene names no scene: '{scene}'");
        }
        if (scene == null && cl.Has("--bench-bubbles"))
        {
            runtime.Scenes.LoadSceneAsync(WidgetDemoScene.Name);
        }
        else
        {
            // The host registers its services (the window's audio backend among them) before the first
            // frame; composing the game then lets the sound manager name its clips to the backend,
            // which loads them on the real device once that is open, after the first frame.
            runtime.Dispatcher.Post(() => StartGame(runtime, scene));
        }
        ScriptedPresses.Schedule(runtime, cl.Value("--press"));
        // Said once every value has been taken: a bad one is then the only line the run prints.
        Log.Info($"Random seed {seed.ToString(CultureInfo.InvariantCulture)} (--seed {seed.ToString(CultureInfo.InvariantCulture)} plays the same again).");

    }

    /// <summary>
    /// The game as a headless run composes it, its texts laid out in the shipped font's own metrics
    /// so that they wrap and scroll as the window's do (tests lay it out in-process through this).
    /// </summary>
    internal static ComposedGame ComposeHeadless(CommandLine cl, Place place, int seed, int bubbles = 50, AutoPlay? autoplay = null)
    {
        var game = Compose(cl, place, seed, bubbles, autoplay);
        ShippedFonts.Follow(game.Runtime);
        return game;
    }

    /// <summary>Where the game keeps its files, whether it can write there, and the shipped resources.</summary>
    internal readonly record struct Place(string DataDir, string? WriteProblem, TextResources Resources);

    /// <summary>
    /// The house ad network, with the knobs the settings give (a bad one stops the run with one
    /// line), on the game's unscaled clock, following the window's focus; and the per-install
    /// advertising identifier.
    /// </summary>
    private static HouseAdNetwork HouseAds(Runtime runtime, AppHost app)
    {
        var options = AdKnobs.Read(runtime.Service<GameSettings>());
        var network = new HouseAdNetwork(options, HouseCreatives.All, () => runtime.Time.UnscaledTimeAsDouble, app.OpenURL);
        // How long the window was away is wall-clock time: the game's own clock may idle meanwhile.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        network.Follow(app, () => wall.Elapsed.TotalSeconds);
        // Its answers are timed on the game's clock; a window that waits while nothing moves wakes for them.
        runtime.AddWakeSource(() => network.NextDue);
        runtime.SetService<IAdsSdk>(network);
        runtime.SetService<IAdvertisingIdProvider>(new PerInstallAdvertisingId(app.Prefs));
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
            runtime.Scenes.LoadSceneAsync(scene ?? StartupScenes.SplashName);
            return;
        }
        game.OnInit += () => runtime.Scenes.LoadSceneAsync(scene);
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

    /// <summary>Simulated seconds the road to the first level may take, and each level played, before a bot run counts as stuck.</summary>
    private const double StartAllowanceSeconds = 300;
    private const double LevelAllowanceSeconds = 600;

    /// <summary>Simulated seconds without a line answered, a level ended or an ad closed after which the bot is stuck.</summary>
    private const double NoProgressSeconds = 600;

    /// <summary>
    /// Plays with the bot as fast as the machine can; prints one summary line when it stops. Its
    /// frame budget follows the levels it was asked to play (or --frames), and a bot that does
    /// nothing for ten simulated minutes is stuck whatever is left of it.
    /// </summary>
    private static int RunAutoplayHeadless(Runtime runtime, CommandLine cl, AutoPlay autoplay, double exitAfter)
    {
        var budget = cl.Has("--frames")
            ? cl.Int("--frames", 0)
            : (long)Math.Ceiling((StartAllowanceSeconds + autoplay.maxLevels * LevelAllowanceSeconds) / HeadlessHost.FrameSeconds);
        var host = new HeadlessHost(runtime);
        var app = runtime.Service<AppHost>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var progress = (-1, -1, -1);
        long lastProgress = 0;
        var stalled = false;
        var timedOut = false;
        var stats = new HeadlessStats(host);
        host.Run(budget, () =>
        {
            stats.AfterFrame();
            PaceWhileOnTheWire(runtime);
            var now = (autoplay.lines, autoplay.levelsPlayed, autoplay.adsShown);
            if (now != progress)
            {
                progress = now;
                lastProgress = host.Frames;
            }
            stalled = (host.Frames - lastProgress) * (double)HeadlessHost.FrameSeconds >= NoProgressSeconds;
            timedOut = ScriptedPresses.ExitDue(runtime, exitAfter);
            return autoplay.finished || app.QuitRequested || stalled || timedOut;
        });
        stats.Stop();
        Speech.SystemSpeech.Finish(runtime, SpeechDrain);
        if (app.ExitCode != 0)
        {
            return app.ExitCode;
        }
        // Leaving through the exit window or at --exit-after is an end the run asked for, not a stuck bot.
        if (!autoplay.finished && !app.QuitRequested && !timedOut)
        {
            Console.Error.WriteLine(stalled
                ? FormattableString.Invariant(
                    $"quietbrook: the player bot is stuck: nothing happened for {NoProgressSeconds:F0} simulated seconds, at {host.SimulatedSeconds:F0} ({autoplay.Summary(host.SimulatedSeconds)})")
                : FormattableString.Invariant(
                    $"quietbrook: the player bot had not finished after {host.SimulatedSeconds:F0} simulated seconds ({autoplay.Summary(host.SimulatedSeconds)})"));
            return 1;
        }
        Console.WriteLine(autoplay.Summary(host.SimulatedSeconds));
        if (cl.Has("--stats"))
        {
            Console.WriteLine(stats.Line(wall.ElapsedMilliseconds));
        }
        return 0;
    }

    /// <summary>
    /// While the offer postback is on the wire, headless frames keep to the wall clock: the network
    /// takes real time, and racing ahead would age the loader by simulated hours per second.
    /// </summary>
    private static void PaceWhileOnTheWire(Runtime runtime)
    {
        if (runtime.GetService<HttpGetClient>() is { InFlight: > 0 })
        {
            Thread.Sleep(TimeSpan.FromSeconds(HeadlessHost.FrameSeconds));
        }
    }

    /// <summary>--exit-after, checked before anything starts; 0 when not given.</summary>
    private static double ExitAfterFrom(CommandLine cl) => cl.Number("--exit-after", 0, 0, MaxExitAfterSeconds);

    /// <summary>Options that only mean something with a window are refused headless rather than ignored.</summary>
    private static void RefuseWindowOnlyOptions(CommandLine cl)
    {
        foreach (var option in (string[])["--screenshot", "--bench-bare"])
        {
            if (cl.Has(option))
            {
                throw new ArgumentException($"option {option} needs the window; it cannot be used with --headless");
            }
        }
    }

    /// <summary>How a window run ends, checked before anything starts.</summary>
    private static WindowOptions WindowOptionsFrom(CommandLine cl)
    {
        var shot = cl.Value("--screenshot");
        var options = new WindowOptions(
            shot,
            cl.Int("--frames", shot != null ? 30 : 0),
            ExitAfterFrom(cl),
            Uncapped: cl.Has("--bench-bubbles"))
        {
            DumpLayout = cl.Value("--dump-layout"),
        };
        if (shot != null && options.Frames == 0)
        {
            throw new ArgumentException("option --screenshot needs at least one frame");
        }
        return options;
    }

    private static int RunWindow(Runtime runtime, CommandLine cl, WindowOptions options, AutoPlay? autoplay)
    {
        RaylibLog.Install();
        if (cl.Has("--bench-bubbles"))
        {
            return RendererBench.Run(runtime, options, bare: cl.Has("--bench-bare"));
        }
        var stats = cl.Has("--stats") ? new WindowStats() : null;
        // As headless: the run ends when the bot is done, unless a screenshot's frame is still to come.
        var endsWithTheBot = autoplay != null && options.Screenshot == null;
        var host = new WindowHost(runtime, options)
        {
            AfterFrame = h => (stats?.AfterFrame(h) ?? false) | (endsWithTheBot && autoplay!.finished),
        };
        var code = host.Run();
        if (endsWithTheBot && autoplay!.finished && code == 0)
        {
            Console.WriteLine(autoplay.Summary(runtime.Time.UnscaledTimeAsDouble));
        }
        if (stats != null)
        {
            Console.WriteLine(stats.Line(host));
        }
        return code;
    }

    private static int RunHeadless(Runtime runtime, CommandLine cl, double exitAfter)
    {
        var frames = cl.Int("--frames", 600);
        var host = new HeadlessHost(runtime);
        var app = runtime.Service<AppHost>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var stats = new HeadlessStats(host);
        host.Run(frames, () =>
        {
            stats.AfterFrame();
            PaceWhileOnTheWire(runtime);
            return app.QuitRequested || ScriptedPresses.ExitDue(runtime, exitAfter);
        });
        stats.Stop();
        Speech.SystemSpeech.Finish(runtime, SpeechDrain);
        if (cl.Has("--stats"))
        {
            Console.WriteLine(stats.Line(wall.ElapsedMilliseconds));
        }
        return app.ExitCode;
    }

    /// <summary>The figures of a headless run: bytes allocated per frame after the first 60 frames.</summary>
    private sealed class HeadlessStats(HeadlessHost host)
    {
        private const int WarmFrames = 60;
        private long _before = -1;
        private long _allocated;
        private long _measuredFrom;

        public void AfterFrame()
        {
            if (_before < 0 && host.Frames >= WarmFrames)
            {
                _before = GC.GetAllocatedBytesForCurrentThread();
                _measuredFrom = host.Frames;
            }
        }

        public void Stop()
        {
            if (_before >= 0)
            {
                _allocated = GC.GetAllocatedBytesForCurrentThread() - _before;
            }
            else
            {
                _measuredFrom = host.Frames;
            }
        }

        public string Line(long wallMilliseconds)
        {
            var measured = Math.Max(1, host.Frames - _measuredFrom);
            return FormattableString.Invariant(
                $"frames={host.Frames} sim_s={host.SimulatedSeconds:F3} wall_ms={wallMilliseconds} alloc_bytes_per_frame={_allocated / measured}");
        }
    }
}
