using Quietbrook.Desktop.Bench;
using Quietbrook.Desktop.Window;
using Quietbrook.Game.Core;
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

        if (cl.Has("--headless"))
        {
            runtime.scenes.LoadSceneAsync(DemoScene.Name);
            return RunHeadless(runtime, cl);
        }
        runtime.scenes.LoadSceneAsync(WidgetDemoScene.Name);
        return RunWindow(runtime, cl);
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
        return new WindowHost(runtime, options).Run();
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
