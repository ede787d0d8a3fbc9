using System.Diagnostics;
using System.Globalization;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Benchmarks;

/// <summary>
/// The longest frame of the road from the title card through the preloader, on the main thread,
/// with a save of a given size: frames paced at 60 a second on the wall clock (as the window paces
/// them), drawing left out (it costs the same either way). With --inline the save is read on the
/// main thread when the preloader asks for it, as before the read-ahead.
/// Run: dotnet run -c Release --project bench/Quietbrook.Benchmarks -- --preloader-frames 10 [--inline]
/// </summary>
internal static class PreloaderFrames
{
    public static int Run(string[] args)
    {
        var megabytes = double.Parse(args[1], CultureInfo.InvariantCulture);
        var inline = args.Contains("--inline");
        var dir = Path.Combine(Path.GetTempPath(), "quietbrook-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var cap = Log.Capture();
            var runtime = new Runtime();
            using var writer = new StorageWriter();
            var app = new AppHost(dir, TextResources.Shipped(), new Preferences(Path.Combine(dir, "prefs.json"), writer), AppHost.Current()) { Storage = writer };
            runtime.SetService(app);
            // Base64 makes three bytes four: a query of three quarters of the size gives a file of about
            // that size (an organic player's, so nothing parses the query at start).
            var query = new string('q', (int)(megabytes * 1024 * 1024 * 3 / 4));
            var profile = new UserProfileCordova { level = 3, options = new OptionsGame(), reffererInfo = new ReffererInfo { query = query } };
            new SaveState(app, GameSettings.Defaults.savePassphrase).Save(DatabaseManagerMobile.RecordName, profile, true);
            var size = new FileInfo(Path.Combine(dir, DatabaseManagerMobile.RecordName)).Length;
            if (!inline)
            {
                runtime.SetService(new SaveReadAhead());
            }
            StartupScenes.Register(runtime);
            runtime.Scenes.LoadSceneAsync(StartupScenes.SplashName);
            var host = new HeadlessHost(runtime);
            var frame = new Stopwatch();
            var wall = Stopwatch.StartNew();
            double longest = 0;
            var longestAt = "";
            var frames = 0;
            while (wall.Elapsed < TimeSpan.FromSeconds(20))
            {
                var due = wall.Elapsed + TimeSpan.FromSeconds(HeadlessHost.FrameSeconds);
                frame.Restart();
                host.Step();
                var ms = frame.Elapsed.TotalMilliseconds;
                frames++;
                // The first frame builds the title card, the same either way.
                if (frames > 1 && ms > longest)
                {
                    longest = ms;
                    longestAt = runtime.Scenes.Active?.Name ?? "";
                }
                if (runtime.GetSingleton<GameManager>() is { isInit: true, userData.level: var level })
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"save {size / 1048576.0:F1} MB, read {(inline ? "on the main thread" : "ahead on a worker")}: longest frame {longest:F1} ms (in {longestAt}), game ready at frame {frames} on level {level}"));
                    foreach (var line in cap.Lines.Where(l => l.Contains("save", StringComparison.OrdinalIgnoreCase)))
                    {
                        Console.Error.WriteLine(line.Length > 300 ? line[..300] : line);
                    }
                    return 0;
                }
                var rest = due - wall.Elapsed;
                if (rest > TimeSpan.Zero)
                {
                    Thread.Sleep(rest);
                }
            }
            Console.Error.WriteLine("the game was not ready within 20 s");
            foreach (var line in cap.Lines)
            {
                Console.Error.WriteLine(line);
            }
            return 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
