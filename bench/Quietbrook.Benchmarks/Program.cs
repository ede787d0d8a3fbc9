/*
 * Picks one of three jobs from the first argument: timing the preloader's frames, whose exit code
 * is passed on, filling folders with play stores, or handing the arguments to BenchmarkDotNet. A
 * mode named with the wrong number of arguments also ends up there.
 */
using BenchmarkDotNet.Running;

namespace Quietbrook.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--preloader-frames")
        {
            return PreloaderFrames.Run(args);
        }
        if (args.Length == 4 && args[0] == "--play-stores")
        {
            // Players' folders for measuring a command's peak memory from outside (time -v):
            // --play-stores DIR FOLDERS EVENTS, twenty played stores copied round the folders.
            var folders = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            var events = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
            for (var f = 0; f < folders; f++)
            {
                var folder = Path.Combine(args[1], f.ToString("D5", System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                var store = Path.Combine(folder, Quietbrook.Platform.Services.AnalyticsStore.FileName);
                // The folder number is the seed for the first twenty, which must exist before they
                // are copied: folder 45 takes the store of folder 00005. File.Copy does not
                // overwrite, so a store already in place there stops the run with an exception.
                if (f < 20)
                {
                    PlayStores.Generate(store, f, events);
                }
                else
                {
                    File.Copy(Path.Combine(args[1], (f % 20).ToString("D5", System.Globalization.CultureInfo.InvariantCulture), Quietbrook.Platform.Services.AnalyticsStore.FileName), store);
                }
            }
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
