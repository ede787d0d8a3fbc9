using System.Text;
using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Analytics;

namespace Quietbrook.Benchmarks;

/// <summary>
/// Reading a hostile install referrer: one name repeated 8,000 and 80,000 times (about 32 KB and
/// 320 KB). The time should grow ten times between the two, not a hundred.
/// </summary>
[MemoryDiagnoser]
public class ReferrerBenchmarks
{
    private string _query = "";

    [Params(8_000, 80_000)]
    public int Names { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("src=offerwall");
        for (var i = 0; i < Names; i++)
        {
            sb.Append("&a=1");
        }
        _query = sb.ToString();
    }

    [Benchmark]
    public int ParseRepeatedName() => ReferrerQuery.Parse(_query).Count;
}
