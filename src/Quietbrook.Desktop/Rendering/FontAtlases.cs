namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// Atlases of the shipped faces at the pixel sizes texts are drawn at, made on first use. When a
/// text needs a character no atlas has yet (and the font has it), the glyph set grows and the atlases
/// are rebuilt at the start of the next frame.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    private FontMetrics _metrics;
    private readonly Dictionary<int, GlyphAtlas> _atlases = new();
    private int[] _codepoints;
    private int _builtVersion;

    public FontAtlases(FontMetrics metrics, GlyphSet glyphs)
    {
        _metrics = metrics;
        Glyphs = glyphs;
        _codepoints = glyphs.ToArray();
        _builtVersion = glyphs.Version;
    }

    public GlyphSet Glyphs { get; }

    /// <summary>Atlases made so far.</summary>
    public int Count => _atlases.Count;

    /// <summary>Drops every atlas when the glyph set grew, so they are made again with the new characters.</summary>
    public void BeginFrame()
    {
        if (Glyphs.Version == _builtVersion)
        {
            return;
        }
        _codepoints = Glyphs.ToArray();
        _builtVersion = Glyphs.Version;
        DisposeAll();
    }

    /// <summary>The atlas of a face at a pixel size.</summary>
    public GlyphAtlas Get(bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 400);
        var key = pixelSize * 2 + (bold ? 1 : 0);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new GlyphAtlas(_metrics.Face(bold), pixelSize, _codepoints, _builtVersion);
            _atlases[key] = atlas;
        }
        return atlas;
    }

    /// <summary>Sets the faces drawn from now on (the player chose another font); the atlases are made again.</summary>
    public void Use(FontMetrics metrics)
    {
        if (!ReferenceEquals(metrics, _metrics))
        {
            _metrics = metrics;
            DisposeAll();
        }
    }

    /// <summary>Drops every atlas (after a resize changed the sizes drawn); they are made again on use.</summary>
    public void Clear() => DisposeAll();

    public void Dispose() => DisposeAll();

    private void DisposeAll()
    {
        foreach (var a in _atlases.Values)
        {
            a.Dispose();
        }
        _atlases.Clear();
    }
}
