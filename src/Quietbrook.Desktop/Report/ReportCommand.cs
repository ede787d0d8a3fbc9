using System.Globalization;
using Quietbrook.Desktop.Cli;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Report;

/// <summary>
/// quietbrook report [--data-dir DIR]... [--out FILE.html]: one HTML page of figures over the
/// analytics stores of one or many players' folders. A store that cannot be read is named on the
/// page and on standard error; the others are reported all the same.
/// </summary>
internal static class ReportCommand
{
    public const string DefaultFile = "quietbrook-report.html";

    public static int Run(CommandLine cl) => Run(cl, Console.Out, Console.Error, TextResources.Shipped());

    public static int Run(CommandLine cl, TextWriter output, TextWriter error, TextResources resources)
    {
        if (cl.Positional.Count > 1)
        {
            throw new ArgumentException($"report takes no arguments, not '{cl.Positional[1]}'; name the folders with --data-dir");
        }
        var given = cl.Values("--data-dir");
        var (players, missing) = PlayerFolders.Find(given.Count > 0 ? given : [DataDirectory.Resolve(null)]);
        if (players.Count == 0)
        {
            foreach (var (path, reason) in missing)
            {
                error.WriteLine($"quietbrook: {path}: {reason}");
            }
            error.WriteLine("quietbrook: no analytics store to report on");
            return 1;
        }
        var outPath = Path.GetFullPath(cl.Value("--out") ?? DefaultFile);
        if (IsDatabase(outPath))
        {
            // A slip of the hand (--out players/p1/analytics.db) must not cost a player's events.
            error.WriteLine($"quietbrook: {outPath} is a SQLite database; the report is not written over it");
            return 1;
        }
        var figures = Build(players, missing);
        foreach (var (path, reason) in figures.Unreadable)
        {
            error.WriteLine($"quietbrook: left out {path}: {reason.ReplaceLineEndings(" ")}");
        }
        var html = ReportPage.Render(figures, ShippedTexts.Load(resources),
            DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture));
        try
        {
            // Written whole or not at all: a page half-written over the last one helps nobody.
            AtomicFile.WriteAllText(outPath, html);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"quietbrook: could not write the report to {outPath}: {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"report: {Counted(figures.Players, "player")}, {Counted(figures.Events, "event")}, {figures.Unreadable.Count} left out; written to {outPath}"));
        return 0;
    }

    /// <summary>A count with its noun, in the singular for one ("1 player", "2 players").</summary>
    internal static string Counted(long n, string noun) => string.Create(CultureInfo.InvariantCulture, $"{n} {noun}{(n == 1 ? "" : "s")}");

    internal static bool IsDatabase(string path)
    {
        try
        {
            // A pipe in its place would hold the read forever; AtomicFile refuses it with its own reason.
            if (!File.Exists(path) || RegularFile.NotRegular(path) != null)
            {
                return false;
            }
            using var f = File.OpenRead(path);
            var head = new byte[16];
            return f.Read(head, 0, head.Length) == head.Length && head.AsSpan().SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The figures over those players' folders, one store open at a time.</summary>
    public static ReportFigures Build(IEnumerable<string> players, IEnumerable<(string path, string reason)> missing)
    {
        var figures = new ReportFigures();
        figures.Unreadable.AddRange(missing);
        foreach (var folder in players)
        {
            if (StoreReader.Read(folder, figures) is string why)
            {
                figures.Unreadable.Add((folder, why));
            }
        }
        return figures;
    }
}
