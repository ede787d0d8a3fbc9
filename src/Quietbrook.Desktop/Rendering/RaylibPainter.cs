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
    public float AtlasScale => _atlasScale;

    /// <summary>The atlas of a face at a pixel size (benchmarks draw with it directly).</summary>
    internal GlyphAtlas Atlas(bool bold, int pixelSize) => _atlases.Get(bold, pixelSize);

    /// <summary>Call before the walk: follows resizes (re-rasterising once the size has settled) and new glyphs.</summary>
    public void BeginFrame()
    {
        _atlases.BeginFrame();
        var target = _view.PixelScale;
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
        _pictures.BeginRecording(layer, lookSignature, _view.DpiScale);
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
        var rt = image.RectTransform;
        var (lx, ly, lw, lh) = rt.LocalRect;
        var fill = image.FillAmount;
        var color = ToRl(tint);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var w = lw * fill * sx * _view.Scale;
        var h = lh * sy * _view.Scale;
        if (w <= 0f || h <= 0f)
        {
            return;
        }
        // Centre of the shown part, carried to the screen.
        var c = _view.ToScreen(Vector2.Transform(new Vector2(lx + lw * fill / 2f, ly + lh / 2f), m));
        var rotated = m.M12 != 0f || m.M21 != 0f;
        var angle = rotated ? -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI : 0f;
        Texture2D? tex = image.Texture == null ? null : _textures.Get(image.Texture);
        if (tex is { } t)
        {
            var src = new Rectangle(0, 0, t.Width * fill, t.Height);
            Raylib.DrawTexturePro(t, src, new Rectangle(c.X, c.Y, w, h), new Vector2(w / 2f, h / 2f), angle, color);
            return;
        }
        var radius = MathF.Min(image.CornerRadius * MathF.Min(sx, sy) * _view.Scale, MathF.Min(w, h) / 2f);
        SmoothShapes.Fill(c.X, c.Y, w, h, radius, angle, color, 1f / _view.DpiScale);
    }

    public void DrawText(Text text, in Matrix3x2 m, UiColor tint)
    {
        var lines = text.Lines;
        if (lines.Length == 0)
        {
            return;
        }
        var size = text.FontSize;
        var bold = text.Bold;
        var atlas = _atlases.Get(bold, (int)MathF.Round(size * _atlasScale));
        if (!atlas.Valid)
        {
            return;
        }
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var dpi = _view.DpiScale;
        var pass = new GlyphPass
        {
            Text = text.Value,
            Face = _metrics.Face(bold),
            Atlas = atlas,
            Size = size,
            Color = ToRl(tint),
            // Atlas pixels to screen units: 1:1 on the framebuffer unless the object is scaled or a resize is settling.
            Gx = _view.PixelScale / _atlasScale * sx / dpi,
            Gy = _view.PixelScale / _atlasScale * sy / dpi,
            Sx = sx,
            Sy = sy,
            Unit = _view.Scale,
            Dpi = dpi,
            Rotated = m.M12 != 0f || m.M21 != 0f,
            Matrix = m,
        };
        // The same run the lines were measured from, so each line ends where its width says.
        var run = pass.Face.Shape(text.Value);
        var visible = text.MaxVisibleCharacters < 0 ? int.MaxValue : text.MaxVisibleCharacters;
        // Centre the font's ascender-to-descender box within the line's height.
        var inset = (text.LineHeight - size) / 2f;
        var g = 0;
        for (var li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            if (line.Start >= visible)
            {
                break;
            }
            var topLeft = text.LineTopLeft(li);
            pass.LineTopLeft = new Vector2(topLeft.X, topLeft.Y - inset);
            pass.Origin = _view.ToScreen(Vector2.Transform(pass.LineTopLeft, m));
            var pen = 0f;
            var end = Math.Min(line.Start + line.Length, visible);
            if (run.RightToLeft)
            {
                for (var k = 0; k < run.Count; k++)
                {
                    var c = run.Clusters[k];
                    if (c >= line.Start && c < end)
                    {
                        pen = DrawGlyph(ref pass, run, k, pen);
                    }
                }
                continue;
            }
            var (first, last) = run.GlyphRange(line.Start, end, g);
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
        var advance = run.Advances[g] * p.Size;
        var cluster = run.Clusters[g];
        var ch = p.Text[cluster];
        var glyph = run.Glyphs[g];
        if (ch is ' ' or '\t' or '\r' or '\n' || glyph == 0)
        {
            return pen + advance;
        }
        var font = p.Atlas.Font;
        var gi = p.Atlas.IndexOfGlyph(glyph);
        if (gi < 0)
        {
            // Grow the atlas next frame; meanwhile leave the gap.
            var cp = p.Face.CodepointOf(glyph, Codepoints.At(p.Text, cluster, out _));
            if (cp >= 0)
            {
                _atlases.Glyphs.Add(cp);
            }
            return pen + advance;
        }
        var info = font.Glyphs[gi];
        var rec = font.Recs[gi];
        var pad = font.GlyphPadding;
        var ox = run.OffsetsX[g] * p.Size;
        var oy = run.OffsetsY[g] * p.Size;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var w = (rec.Width + 2 * pad) * p.Gx;
        var h = (rec.Height + 2 * pad) * p.Gy;
        if (p.Rotated)
        {
            var at = _view.ToScreen(Vector2.Transform(new Vector2(p.LineTopLeft.X + pen + ox, p.LineTopLeft.Y + oy), p.Matrix));
            var angle = -MathF.Atan2(p.Matrix.M12, p.Matrix.M11) * 180f / MathF.PI;
            Raylib.DrawTexturePro(font.Texture, src, new Rectangle(at.X, at.Y, w, h), new Vector2(-(info.OffsetX - pad) * p.Gx, -(info.OffsetY - pad) * p.Gy), angle, p.Color);
            return pen + advance;
        }
        // The line starts on a whole framebuffer pixel and its glyphs follow the shaped pen exactly:
        // snapping each glyph to a pixel makes the gaps between letters uneven by up to a pixel.
        var px = MathF.Round(p.Origin.X * p.Dpi) / p.Dpi + (pen + ox) * p.Sx * p.Unit;
        var py = MathF.Round((p.Origin.Y - oy * p.Sy * p.Unit) * p.Dpi) / p.Dpi;
        var dst = new Rectangle(px + (info.OffsetX - pad) * p.Gx, py + (info.OffsetY - pad) * p.Gy, w, h);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, p.Color);
        return pen + advance;
    }

    /// <summary>What every glyph of one text drawing shares.</summary>
    private struct GlyphPass
    {
        public string Text;
        public FontFace Face;
        public GlyphAtlas Atlas;
        public int Size;
        public RlColor Color;
        public float Gx, Gy, Sx, Sy, Unit, Dpi;
        public bool Rotated;
        public Matrix3x2 Matrix;
        public Vector2 LineTopLeft;
        public Vector2 Origin;
    }

    private static RlColor ToRl(UiColor c) => new(UiColor.Byte(c.R), UiColor.Byte(c.G), UiColor.Byte(c.B), UiColor.Byte(c.A));
}
