using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// One shipped font file, set by the shaper: its bytes for the atlas, its line metrics, and every
/// text it has set, kept while the string lives, so a text is shaped once, not once a frame.
/// Lengths are per unit of font size; a font size is the height from ascender to descender, as
/// the atlas builder takes it.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private const int DirectRange = 0x250;
    private readonly float[] _direct = new float[DirectRange];
    private readonly Dictionary<int, float> _other = new();
    private readonly ConditionalWeakTable<string, ShapedRun> _runs = new();
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly Font _font;
    private readonly Buffer _buffer = new();
    private readonly float _unit;
    private Dictionary<uint, int>? _codepointOfGlyph;

    public FontFace(string name, byte[] data)
    {
        Name = name;
        Data = data;
        var copy = Marshal.AllocHGlobal(data.Length);
        Marshal.Copy(data, 0, copy, data.Length);
        _blob = new Blob(copy, data.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(copy));
        _face = new Face(_blob, 0);
        _font = new Font(_face);
        if (_face.GlyphCount == 0 || !_font.TryGetNominalGlyph('a', out _))
        {
            Dispose();
            throw new InvalidDataException($"{name} is not a readable font.");
        }
        // The horizontal header's ascender and descender, which the atlas builder scales by.
        _font.OpenTypeMetrics.TryGetPosition(OpenTypeMetricsTag.HorizontalAscender, out var ascender);
        _font.OpenTypeMetrics.TryGetPosition(OpenTypeMetricsTag.HorizontalDescender, out var descender);
        _font.OpenTypeMetrics.TryGetPosition(OpenTypeMetricsTag.HorizontalLineGap, out var lineGap);
        if (ascender - descender <= 0)
        {
            Dispose();
            throw new InvalidDataException($"{name} has no usable line metrics.");
        }
        _unit = 1f / (ascender - descender);
        LineHeightPerSize = (ascender - descender + lineGap) * _unit;
        GlyphCount = _face.GlyphCount;
        for (var c = 0; c < DirectRange; c++)
        {
            _direct[c] = NominalAdvance(c);
        }
    }

    /// <summary>File name, for messages.</summary>
    public string Name { get; }

    /// <summary>The font file.</summary>
    public byte[] Data { get; }

    /// <summary>Line height at font size 1.</summary>
    public float LineHeightPerSize { get; }

    /// <summary>Glyphs in the font.</summary>
    public int GlyphCount { get; }

    /// <summary>Texts shaped so far (a steady frame adds none).</summary>
    public int ShapedCount { get; private set; }

    /// <summary>True when the font has a glyph of its own for the codepoint.</summary>
    public bool Has(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>The glyph the font maps a codepoint to; 0 (the missing glyph) when it has none.</summary>
    public uint GlyphOf(int codepoint) => _font.TryGetNominalGlyph(codepoint, out var g) ? g : 0;

    /// <summary>Advance of a codepoint set on its own, at font size 1.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < DirectRange)
        {
            return _direct[codepoint];
        }
        if (!_other.TryGetValue(codepoint, out var a))
        {
            a = NominalAdvance(codepoint);
            _other[codepoint] = a;
        }
        return a;
    }

    /// <summary>The text set as one run, shaped the first time this string is asked for.</summary>
    public ShapedRun Shape(string text)
    {
        if (_runs.TryGetValue(text, out var run))
        {
            return run;
        }
        run = ShapeNow(text);
        _runs.AddOrUpdate(text, run);
        return run;
    }

    /// <summary>
    /// A codepoint the font maps to this glyph, so the atlas (made by codepoint) can hold it:
    /// the char it was shaped from when that maps to it, else any (a ligature's presentation
    /// form); -1 when no codepoint reaches the glyph.
    /// </summary>
    public int CodepointOf(uint glyph, int shapedFrom)
    {
        if (GlyphOf(shapedFrom) == glyph)
        {
            return shapedFrom;
        }
        _codepointOfGlyph ??= ReverseMap();
        return _codepointOfGlyph.TryGetValue(glyph, out var cp) ? cp : -1;
    }

    public void Dispose()
    {
        _buffer.Dispose();
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    private ShapedRun ShapeNow(string text)
    {
        ShapedCount++;
        _buffer.ClearContents();
        _buffer.AddUtf16(text);
        _buffer.GuessSegmentProperties();
        _font.Shape(_buffer);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        var run = new ShapedRun(infos.Length, _buffer.Direction == Direction.RightToLeft);
        for (var i = 0; i < infos.Length; i++)
        {
            run.Glyphs[i] = infos[i].Codepoint;
            run.Clusters[i] = (int)infos[i].Cluster;
            run.Advances[i] = positions[i].XAdvance * _unit;
            run.OffsetsX[i] = positions[i].XOffset * _unit;
            run.OffsetsY[i] = positions[i].YOffset * _unit;
        }
        return run;
    }

    private float NominalAdvance(int codepoint) => _font.GetHorizontalGlyphAdvance(GlyphOf(codepoint)) * _unit;

    private Dictionary<uint, int> ReverseMap()
    {
        var map = new Dictionary<uint, int>();
        // Presentation forms live in the first two planes.
        for (var c = 0x1FFFF; c >= 32; c--)
        {
            if (c is >= 0xD800 and <= 0xDFFF)
            {
                continue;
            }
            // Walking down leaves the lowest codepoint of a glyph in the map.
            if (_font.TryGetNominalGlyph(c, out var g) && g != 0)
            {
                map[g] = c;
            }
        }
        return map;
    }
}
