using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quietbrook.Desktop.Report;

namespace Quietbrook.Benchmarks;

/// <summary>
/// `quietbrook events --format parquet --out FILE` over one store of 100,000 and of 1,000,000
/// events of play (replies, failures, ads): the store read and the whole file written.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ParquetExportBenchmarks
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quietbrook-bench", Guid.NewGuid().ToString("N"));

    [Params(100_000, 1_000_000)]
    public int Events { get; set; }

    private string store => Path.Combine(_dir, "analytics.db");

    private string file => Path.Combine(_dir, "events.parquet");

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        PlayStores.Generate(store, 7, Events);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public long Export()
    {
        var written = ParquetExport.Write(store, null, file);
        if (written != Events)
        {
            throw new InvalidOperationException($"{written} events written");
        }
        return new FileInfo(file).Length;
    }
}
