using System.Numerics;
using Quietbrook.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using UiColor = Quietbrook.Platform.UI.Color;
using UiImage = Quietbrook.Platform.UI.Image;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// Draws what the UI walk hands it with Raylib, in window units. Texts are set by the shaper
/// (kerning, ligatures; once per text, kept with the string) and drawn from atlases rasterised at
/// the on-screen pixel size, so they stay crisp at any window size. Clips become scissor rectangles, set only when they change.
/// Shapes smooth their own edges (<see cref="SmoothShapes"/>), so the window needs no multisampling;
/// cached layers are kept as pictures the size of the framebuffer (<see cref="LayerPictures"/>).
/// </summary>
internal sealed unsafe class RaylibPainter : IUiPainter, IDisposable
{
    private const int StableFramesBeforeReraster = 10;
    private readonly CanvasView _view;
    private FontMetrics _metrics;
    private readonly FontAtlases _atlases;
    private readonly TextureCache _textures;
    private (int x, int y, int w, int h) _scissor = (-1, -1, -1, -1);
    private bool _scissorOn;
    private float _atlasScale;
    private float _pendingScale;
    private int _pendingFrames;
    private readonly LayerPictures _pictures = new();

    public RaylibPainter(CanvasView view, FontMetrics metrics, FontAtlases atlases, TextureCache textures)
    {
        _view = view;
        _metrics = metrics;
        _atlases = atlases;
        _textures = textures;
    }

    /// <summary>Sets the faces texts are drawn in from now on, with their atlases.</summary>
    public void Use(FontMetrics metrics)
    {
        _metrics = metrics;
        _atlases.Use(metrics);
    }

    /// <summary>Pixels per canvas unit the atlases are rasterised for.</summary>
    public float atlasScale => _atlasScale;

    /// <summary>The atlas of a face at a pixel size (benchmarks draw with it directly).</summary>
    internal GlyphAtlas Atlas(bool bold, int pixelSize) => _atlases.Get(bold, pixelSize);

    /// <summary>Call before the walk: follows resizes (re-rasterising once the size has settled) and new glyphs.</summary>
    public void BeginFrame()
    {
        _atlases.BeginFrame();
        var target = _view.pixelScale;
        if (_atlasScale == 0f)
        {
            _atlasScale = target;
        }
        else if (target != _atlasScale)
        {
            // While the window is being dragged larger or smaller, scale the old glyphs; rasterise
            // again only when the size has held still for a few frames.
            _pendingFrames = target == _pendingScale ? _pendingFrames + 1 : 0;
            _pendingScale = target;
            if (_pendingFrames >= StableFramesBeforeReraster)
            {
                _atlasScale = target;
                _atlases.Clear();
            }
        }
        _scissor = (-1, -1, -1, -1);
        // The smooth shapes' triangles come in either turn.
        Rlgl.DisableBackfaceCulling();
    }

    public void Dispose() => _pictures.Dispose();

    public bool DrawLayer(CachedLayer layer, int lookSignature)
    {
        if (_pictures.IsCurrent(layer, lookSignature, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
        {
            _pictures.Show(layer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return true;
        }
        // The picture holds the whole layer; the clip in force now applies when it is shown.
        _resumeScissor = _scissorOn ? _scissor : null;
        if (_scissorOn)
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }
        _scissor = (-1, -1, -1, -1);
        _pictures.BeginRecording(layer, lookSignature, _view.dpiScale);
        return false;
    }

    public void EndLayer(CachedLayer layer)
    {
        if (_scissorOn)
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }
        _pictures.EndRecording();
        Restore(_resumeScissor);
        _pictures.Show(layer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private (int x, int y, int w, int h)? _resumeScissor;

    private void Restore((int x, int y, int w, int h)? scissor)
    {
        if (scissor is { } r)
        {
            Raylib.BeginScissorMode(r.x, r.y, Math.Max(0, r.w), Math.Max(0, r.h));
            _scissorOn = true;
            _scissor = r;
        }
        else
        {
            _scissor = (-1, -1, -1, -1);
        }
    }

    /// <summary>Call after the walk: ends clipping and flushes the batch.</summary>
    public void EndFrame()
    {
        if (_scissorOn)
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void SetClip(in CanvasRect clip)
    {
        var (x, y, w, h) = _view.ToScreen(clip);
        var r = ((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(x + w) - (int)MathF.Floor(x), (int)MathF.Ceiling(y + h) - (int)MathF.Floor(y));
        if (r == _scissor)
        {
            return;
        }
        _scissor = r;
        if (_scissorOn)
        {
            Raylib.EndScissorMode();
        }
        Raylib.BeginScissorMode(r.Item1, r.Item2, Math.Max(0, r.Item3), Math.Max(0, r.Item4));
        _scissorOn = true;
    }

    public void DrawImage(UiImage image, in Matrix3x2 m, UiColor tint)
    {
        var rt = image.rectTransform;
        var (lx, ly, lw, lh) = rt.LocalRect;
        var fill = image.fillAmount;
        var color = ToRl(tint);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var w = lw * fill * sx * _view.scale;
        var h = lh * sy * _view.scale;
        if (w <= 0f || h <= 0f)
        {
            return;
        }
        // Centre of the shown part, carried to the screen.
        var c = _view.ToScreen(Vector2.Transform(new Vector2(lx + lw * fill / 2f, ly + lh / 2f), m));
        var rotated = m.M12 != 0f || m.M21 != 0f;
        var angle = rotated ? -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI : 0f;
        Texture2D? tex = image.texture == null ? null : _textures.Get(image.texture);
        if (tex is { } t)
        {
            var src = new Rectangle(0, 0, t.Width * fill, t.Height);
            Raylib.DrawTexturePro(t, src, new Rectangle(c.X, c.Y, w, h), new Vector2(w / 2f, h / 2f), angle, color);
            return;
        }
        var radius = MathF.Min(image.cornerRadius * MathF.Min(sx, sy) * _view.scale, MathF.Min(w, h) / 2f);
        SmoothShapes.Fill(c.X, c.Y, w, h, radius, angle, color, 1f / _view.dpiScale);
    }

    public void DrawText(Text text, in Matrix3x2 m, UiColor tint)
    {
        var lines = text.lines;
        if (lines.Length == 0)
        {
            return;
        }
        var size = text.fontSize;
        var bold = text.bold;
        var atlas = _atlases.Get(bold, (int)MathF.Round(size * _atlasScale));
        if (!atlas.valid)
        {
            return;
        }
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var dpi = _view.dpiScale;
        var pass = new GlyphPass
        {
            text = text.text,
            face = _metrics.Face(bold),
            atlas = atlas,
            size = size,
            color = ToRl(tint),
            // Atlas pixels to screen units: 1:1 on the framebuffer unless the object is scaled or a resize is settling.
            gx = _view.pixelScale / _atlasScale * sx / dpi,
            gy = _view.pixelScale / _atlasScale * sy / dpi,
            sx = sx,
            sy = sy,
            unit = _view.scale,
            dpi = dpi,
            rotated = m.M12 != 0f || m.M21 != 0f,
            matrix = m,
        };
        // The same run the lines were measured from, so each line ends where its width says.
        var run = pass.face.Shape(text.text);
        var visible = text.maxVisibleCharacters < 0 ? int.MaxValue : text.maxVisibleCharacters;
        // Centre the font's ascender-to-descender box within the line's height.
        var inset = (text.lineHeight - size) / 2f;
        var g = 0;
        for (var li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            if (line.start >= visible)
            {
                break;
            }
            var topLeft = text.LineTopLeft(li);
            pass.lineTopLeft = new Vector2(topLeft.X, topLeft.Y - inset);
            pass.origin = _view.ToScreen(Vector2.Transform(pass.lineTopLeft, m));
            var pen = 0f;
            var end = Math.Min(line.start + line.length, visible);
            if (run.rightToLeft)
            {
                for (var k = 0; k < run.count; k++)
                {
                    var c = run.clusters[k];
                    if (c >= line.start && c < end)
                    {
                        pen = DrawGlyph(ref pass, run, k, pen);
                    }
                }
                continue;
            }
            var (first, last) = run.GlyphRange(line.start, end, g);
            for (var k = first; k < last; k++)
            {
                pen = DrawGlyph(ref pass, run, k, pen);
            }
            g = last;
        }
    }

    /// <summary>Draws one shaped glyph at the pen (in canvas units along the line) and returns the pen after it.</summary>
    private float DrawGlyph(ref GlyphPass p, ShapedRun run, int g, float pen)
    {
        var advance = run.advances[g] * p.size;
        var cluster = run.clusters[g];
        var ch = p.text[cluster];
        var glyph = run.glyphs[g];
        if (ch is ' ' or '\t' or '\r' or '\n' || glyph == 0)
        {
            return pen + advance;
        }
        var font = p.atlas.font;
        var gi = p.atlas.IndexOfGlyph(glyph);
        if (gi < 0)
        {
            // Grow the atlas next frame; meanwhile leave the gap.
            var cp = p.face.CodepointOf(glyph, Codepoints.At(p.text, cluster, out _));
            if (cp >= 0)
            {
                _atlases.glyphs.Add(cp);
            }
            return pen + advance;
        }
        var info = font.Glyphs[gi];
        var rec = font.Recs[gi];
        var pad = font.GlyphPadding;
        var ox = run.offsetsX[g] * p.size;
        var oy = run.offsetsY[g] * p.size;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var w = (rec.Width + 2 * pad) * p.gx;
        var h = (rec.Height + 2 * pad) * p.gy;
        if (p.rotated)
        {
            var at = _view.ToScreen(Vector2.Transform(new Vector2(p.lineTopLeft.X + pen + ox, p.lineTopLeft.Y + oy), p.matrix));
            var angle = -MathF.Atan2(p.matrix.M12, p.matrix.M11) * 180f / MathF.PI;
            Raylib.DrawTexturePro(font.Texture, src, new Rectangle(at.X, at.Y, w, h), new Vector2(-(info.OffsetX - pad) * p.gx, -(info.OffsetY - pad) * p.gy), angle, p.color);
            return pen + advance;
        }
        // The line starts on a whole framebuffer pixel and its glyphs follow the shaped pen exactly:
        // snapping each glyph to a pixel makes the gaps between letters uneven by up to a pixel.
        var px = MathF.Round(p.origin.X * p.dpi) / p.dpi + (pen + ox) * p.sx * p.unit;
        var py = MathF.Round((p.origin.Y - oy * p.sy * p.unit) * p.dpi) / p.dpi;
        var dst = new Rectangle(px + (info.OffsetX - pad) * p.gx, py + (info.OffsetY - pad) * p.gy, w, h);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, p.color);
        return pen + advance;
    }

    /// <summary>What every glyph of one text drawing shares.</summary>
    private struct GlyphPass
    {
        public string text;
        public FontFace face;
        public GlyphAtlas atlas;
        public int size;
        public RlColor color;
        public float gx, gy, sx, sy, unit, dpi;
        public bool rotated;
        public Matrix3x2 matrix;
        public Vector2 lineTopLeft;
        public Vector2 origin;
    }

    private static RlColor ToRl(UiColor c) => new(UiColor.Byte(c.r), UiColor.Byte(c.g), UiColor.Byte(c.b), UiColor.Byte(c.a));
}
