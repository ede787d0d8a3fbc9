namespace Quietbrook.Desktop.Rendering;

/// <summary>One shipped font file: its bytes for the atlas and its metrics for layout, advances per unit of font size.</summary>
internal sealed class FontFace
{
    private const int DirectRange = 0x250;
    private readonly float[] _direct = new float[DirectRange];
    private readonly Dictionary<int, float> _other = new();

    public FontFace(string name, byte[] data)
    {
        this.name = name;
        this.data = data;
        metrics = TtfMetrics.Read(data);
        // A font size is the height from ascender to descender, as the atlas builder takes it.
        _unit = 1f / (metrics.ascender - metrics.descender);
        lineHeightPerSize = (metrics.ascender - metrics.descender + metrics.lineGap) * _unit;
        for (var c = 0; c < DirectRange; c++)
        {
            _direct[c] = metrics.AdvanceUnits(c) * _unit;
        }
    }

    private readonly float _unit;

    /// <summary>File name, for messages.</summary>
    public string name { get; }

    /// <summary>The TrueType file.</summary>
    public byte[] data { get; }

    /// <summary>Its metrics tables.</summary>
    public TtfMetrics metrics { get; }

    /// <summary>Line height at font size 1.</summary>
    public float lineHeightPerSize { get; }

    /// <summary>Advance of a codepoint at font size 1.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < DirectRange)
        {
            return _direct[codepoint];
        }
        if (!_other.TryGetValue(codepoint, out var a))
        {
            a = metrics.AdvanceUnits(codepoint) * _unit;
            _other[codepoint] = a;
        }
        return a;
    }
}
