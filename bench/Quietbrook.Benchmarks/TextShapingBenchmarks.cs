using BenchmarkDotNet.Attributes;
using Quietbrook.Desktop.Rendering;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Benchmarks;

/// <summary>
/// Measuring a chat line with the shipped font: the first time a string is seen (shaped), and
/// every later time (the kept run: what a steady frame pays, which must allocate nothing); and a
/// headless run's way, from the font's own tables read in managed code (each measuring is a new
/// layout's: nothing is kept), with what reading those tables costs at start.
/// </summary>
[MemoryDiagnoser]
public class TextShapingBenchmarks
{
    private const string Line = "Work has been a lot. My manager, Zoë, keeps piling things on and I can't say no. To be fair, AVA offered.";
    private FontMetrics _fonts = null!;
    private FontTableMeasurer _tables = null!;
    private readonly float[] _advances = new float[Line.Length];
    private int _fresh;

    [GlobalSetup]
    public void Setup()
    {
        _fonts = FontMetrics.Load(TextResources.Shipped());
        _fonts.Advances(Line, 28, false, _advances);
        _tables = ReadTheFontTables();
    }

    [GlobalCleanup]
    public void Cleanup() => _fonts.Dispose();

    [Benchmark]
    public void ShapeANewLine()
    {
        // A new string each time, so nothing kept is found.
        var s = string.Concat(Line, (++_fresh & 1023).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _fonts.Regular.Shape(s);
    }

    [Benchmark]
    public void MeasureAKeptLine() => _fonts.Advances(Line, 28, false, _advances);

    [Benchmark]
    public void MeasureALineFromTheFontTables() => _tables.Advances(Line, 28, false, _advances);

    [Benchmark]
    public FontTableMeasurer ReadTheFontTables()
    {
        var (regular, bold) = ShippedFonts.Faces[0];
        return FontTableMeasurer.Load(TextResources.Shipped(), regular, bold);
    }
}
