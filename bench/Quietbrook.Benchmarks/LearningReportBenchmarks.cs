using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quietbrook.Desktop.Report;
using Quietbrook.Platform.Services;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Benchmarks;

/// <summary>
/// The report over 1,000 and 10,000 players' folders of 1,000 events each (1,000,000 and 10,000,000
/// in all), most of them replies chosen with their lines, as `quietbrook report` reads them: every
/// store read, the page written. Twenty stores are played once and copied round the folders, so
/// setting up ten million events takes seconds, not an hour; each is read as a store of its own.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class LearningReportBenchmarks
{
    public const int EventsPerFolder = 1_000;
    private const int Played = 20;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quietbrook-bench", Guid.NewGuid().ToString("N"));
    private List<string> _players = new();
    private readonly TextResources _resources = TextResources.Shipped();

    [Params(1_000, 10_000)]
    public int Folders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var played = Path.Combine(_dir, "played");
        Directory.CreateDirectory(played);
        for (var p = 0; p < Played; p++)
        {
            PlayStores.Generate(Path.Combine(played, $"{p}.db"), p, EventsPerFolder);
        }
        for (var f = 0; f < Folders; f++)
        {
            var folder = Path.Combine(_dir, "players", f.ToString("D5", CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(played, $"{f % Played}.db"), Path.Combine(folder, AnalyticsStore.FileName));
        }
        _players = PlayerFolders.Find([Path.Combine(_dir, "players")]).players;
        if (_players.Count != Folders)
        {
            throw new InvalidOperationException($"{_players.Count} folders made, not {Folders}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public int Report()
    {
        var figures = ReportCommand.Build(_players, []);
        var html = ReportPage.Render(figures, ShippedTexts.Load(_resources), "bench");
        if (figures.Events != (long)Folders * EventsPerFolder || figures.LinePlayers != Folders)
        {
            throw new InvalidOperationException($"{figures.Events} events read, {figures.LinePlayers} stores with replies");
        }
        return html.Length;
    }
}
