using System.Numerics;
using Quietbrook.Platform.UI;
using Raylib_cs;
using UiColor = Quietbrook.Platform.UI.Color;
using UiImage = Quietbrook.Platform.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// Draws what the UI walk hands it with Raylib, in window units. Texts are placed with the font
/// file's exact advances and drawn from atlases rasterised at the on-screen pixel size, so they stay
/// crisp at any window size. Clips become scissor rectangles, set only when they change.
/// </summary>
internal sealed unsafe class RaylibPainter : IUiPainter
{
    private const int StableFramesBeforeReraster = 10;
    private readonly CanvasView _view;
    private readonly FontMetrics _metrics;
    private readonly FontAtlases _atlases;
    private readonly TextureCache _textures;
    private (int x, int y, int w, int h) _scissor = (-1, -1, -1, -1);
    private bool _scissorOn;
    private float _atlasScale;
    private float _pendingScale;
    private int _pendingFrames;

    public RaylibPainter(CanvasView view, FontMetrics metrics, FontAtlases atlases, TextureCache textures)
    {
        _view = view;
        _metrics = metrics;
        _atlases = atlases;
        _textures = textures;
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
        if (rotated || radius < 0.5f)
        {
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, w, h), new Vector2(w / 2f, h / 2f), angle, color);
            return;
        }
        var roundness = radius * 2f / MathF.Min(w, h);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - w / 2f, c.Y - h / 2f, w, h), roundness, 0, color);
    }

    public void DrawText(Text text, in Matrix3x2 m, UiColor tint)
    {
        var lines = text.lines;
        if (lines.Length == 0)
        {
            return;
        }
        var color = ToRl(tint);
        var size = text.fontSize;
        var bold = text.bold;
        var face = _metrics.Face(bold);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var atlas = _atlases.Get(bold, (int)MathF.Round(size * _atlasScale));
        if (!atlas.valid)
        {
            return;
        }
        var font = atlas.font;
        var dpi = _view.dpiScale;
        // Atlas pixels to screen units: 1:1 on the framebuffer unless the object is scaled or a resize is settling.
        var gx = _view.pixelScale / _atlasScale * sx / dpi;
        var gy = _view.pixelScale / _atlasScale * sy / dpi;
        var pad = font.GlyphPadding;
        var s = text.text;
        var visible = text.maxVisibleCharacters < 0 ? int.MaxValue : text.maxVisibleCharacters;
        var rotated = m.M12 != 0f || m.M21 != 0f;
        // Centre the font's ascender-to-descender box within the line's height.
        var inset = (text.lineHeight - size) / 2f;
        var unit = _view.scale;
        for (var li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            if (line.start >= visible)
            {
                break;
            }
            var topLeft = text.LineTopLeft(li);
            var origin = Vector2.Transform(new Vector2(topLeft.X, topLeft.Y - inset), m);
            var o = _view.ToScreen(origin);
            var pen = 0f;
            var end = Math.Min(line.start + line.length, visible);
            var i = line.start;
            while (i < end)
            {
                var cp = Codepoints.At(s, i, out var chars);
                i += chars;
                var advance = face.Advance(cp) * size;
                if (cp is ' ' or '\t' or '\r' or '\n')
                {
                    pen += advance;
                    continue;
                }
                var gi = atlas.IndexOf(cp);
                if (gi < 0)
                {
                    // Grow the atlas next frame; meanwhile leave the gap.
                    _atlases.glyphs.Add(cp);
                    pen += advance;
                    continue;
                }
                var glyph = font.Glyphs[gi];
                var rec = font.Recs[gi];
                float px, py;
                if (rotated)
                {
                    var p = _view.ToScreen(Vector2.Transform(new Vector2(topLeft.X + pen, topLeft.Y - inset), m));
                    px = p.X;
                    py = p.Y;
                }
                else
                {
                    // Whole framebuffer pixels keep unscaled glyphs sharp.
                    px = MathF.Round((o.X + pen * sx * unit) * dpi) / dpi;
                    py = MathF.Round(o.Y * dpi) / dpi;
                }
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(px + (glyph.OffsetX - pad) * gx, py + (glyph.OffsetY - pad) * gy, (rec.Width + 2 * pad) * gx, (rec.Height + 2 * pad) * gy);
                if (rotated)
                {
                    var angle = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
                    Raylib.DrawTexturePro(font.Texture, src, new Rectangle(px, py, dst.Width, dst.Height), new Vector2(-(glyph.OffsetX - pad) * gx, -(glyph.OffsetY - pad) * gy), angle, color);
                }
                else
                {
                    Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
                }
                pen += advance;
            }
        }
    }

    private static RlColor ToRl(UiColor c) => new(UiColor.Byte(c.r), UiColor.Byte(c.g), UiColor.Byte(c.b), UiColor.Byte(c.a));
}
