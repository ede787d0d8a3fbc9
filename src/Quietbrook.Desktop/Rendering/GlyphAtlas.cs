using Raylib_cs;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// One face rasterised at one pixel size, by codepoint, with quick tables from a codepoint and from
/// the shaper's glyph id to the atlas entry.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int DirectRange = 0x250;
    private readonly int[] _direct = new int[DirectRange];
    private readonly Dictionary<int, int> _other = new();
    private readonly int[] _byGlyph;

    public GlyphAtlas(FontFace face, int pixelSize, int[] codepoints, int glyphVersion)
    {
        PixelSize = pixelSize;
        GlyphVersion = glyphVersion;
        fixed (byte* data = face.Data)
        fixed (int* cps = codepoints)
        {
            var ext = ".ttf\0"u8;
            fixed (byte* e = ext)
            {
                Font = Raylib.LoadFontFromMemory((sbyte*)e, data, face.Data.Length, pixelSize, cps, codepoints.Length);
            }
        }
        Array.Fill(_direct, -1);
        _byGlyph = new int[face.GlyphCount];
        Array.Fill(_byGlyph, -1);
        if (!Raylib.IsFontValid(Font) || Font.GlyphCount == 0)
        {
            Quietbrook.Platform.Engine.Log.Error($"Could not rasterise {face.Name} at {pixelSize} px; texts in it are not drawn.");
            Valid = false;
            return;
        }
        Valid = true;
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            var cp = Font.Glyphs[i].Value;
            var g = face.GlyphOf(cp);
            if (g != 0 && g < _byGlyph.Length)
            {
                _byGlyph[g] = i;
            }
            if ((uint)cp < DirectRange)
            {
                _direct[cp] = i;
            }
            else
            {
                _other[cp] = i;
            }
        }
    }

    public Font Font { get; }
    public int PixelSize { get; }
    public int GlyphVersion { get; }
    public bool Valid { get; }

    /// <summary>The glyph index of a codepoint, or -1 when the atlas lacks it.</summary>
    public int IndexOf(int codepoint)
    {
        if ((uint)codepoint < DirectRange)
        {
            return _direct[codepoint];
        }
        return _other.TryGetValue(codepoint, out var i) ? i : -1;
    }

    /// <summary>The atlas entry of a glyph id from the shaper, or -1 when the atlas lacks it.</summary>
    public int IndexOfGlyph(uint glyph) => glyph < (uint)_byGlyph.Length ? _byGlyph[glyph] : -1;

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
