using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Content;

namespace Quietbrook.Benchmarks;

/// <summary>
/// The content check on a generated level of 10,000 and of 100,000 lines (level 1; the other four
/// are short), with every text in place. The lines form one long chain with a recovery line beside
/// every tenth, so the check's walk back from the closing line has to cross the whole script.
/// </summary>
[MemoryDiagnoser]
public class ContentCheckBenchmarks
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quietbrook-bench", Guid.NewGuid().ToString("N"));

    [Params(10_000, 100_000)]
    public int Lines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var levels = Path.Combine(_dir, "config", "Levels");
        var local = Path.Combine(_dir, "config", "Localization");
        Directory.CreateDirectory(levels);
        Directory.CreateDirectory(local);
        var table = new StringBuilder("{\n  \"start_message\": \"Hello.\"");
        for (var level = 1; level <= 5; level++)
        {
            var count = level == 1 ? Lines : 15;
            var script = new StringBuilder(FormattableString.Invariant($"{{\"level\": {level}, \"questions\": [\n"));
            // Spine 1..count-1 then the closing line; every tenth spine line's wrong reply goes to a recovery line.
            var spine = count - count / 10;
            var next = spine + 1;
            for (var id = 1; id <= spine; id++)
            {
                var last = id == spine;
                var recovery = !last && id % 10 == 0 && next <= count ? next++ : -2;
                Line(script, table, level, id, last ? 0 : id + 1, recovery, !last);
                if (recovery > 0)
                {
                    Line(script, table, level, recovery, id + 1, -2, true);
                }
            }
            script.Length -= 2;
            script.Append("\n]}\n");
            File.WriteAllText(Path.Combine(levels, $"Level{level}.json"), script.ToString());
        }
        table.Append("\n}\n");
        File.WriteAllText(Path.Combine(local, "Local_English.json"), table.ToString());
        File.WriteAllText(Path.Combine(_dir, "config", "adunits.json"),
            "{\"AppId\":\"a\",\"AdUnitReward\":\"r\",\"AdUnitAppOpen\":\"o\",\"AdUnitBanner\":\"b\",\"AdUnitInter\":\"i\",\"AdUnitNative\":\"n\"}");
    }

    private static void Line(StringBuilder script, StringBuilder table, int level, int id, int t, int f, bool answered)
    {
        // Answered lines carry their reply labels, as shipped lines do, so the labels' checks are measured too.
        var labels = answered ? ", \"trueLabel\": \"reflection\", \"falseLabel\": \"arguing\"" : "";
        script.Append(CultureInfo.InvariantCulture, $"{{\"id\": {id}, \"trueAnswer\": {t}, \"falseAnswer\": {f}{labels}}},\n");
        table.Append(CultureInfo.InvariantCulture, $",\n  \"{level}_{id}\": \"Patient line {id}.\"");
        if (answered)
        {
            table.Append(CultureInfo.InvariantCulture, $",\n  \"{level}_{id}t\": \"Right reply {id}.\", \"{level}_{id}f\": \"Wrong reply {id}?\", \"{level}_{id}n\": \"Note {id}.\"");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public ContentReport Check() => ContentCheck.Run(_dir);
}
