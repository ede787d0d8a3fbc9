using System.Numerics;
using Quietbrook.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// Off-screen pictures of cached layers, one per layer, as large as the framebuffer. A picture is
/// taken again when the layer's look or the framebuffer's size changes, and is otherwise shown as
/// one quad. Pictures hold premultiplied colour (the layer is blended onto a clear picture with its
/// coverage kept in the alpha), so showing one composes exactly as drawing the layer would.
/// </summary>
internal sealed unsafe class LayerPictures : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<CachedLayer, Picture> _pictures = new(ReferenceEqualityComparer.Instance);
    private Picture? _recording;

    /// <summary>Pictures taken so far (a test of the cache reads it).</summary>
    public int Taken { get; private set; }

    /// <summary>
    /// True when the layer's picture is up to date for that look and framebuffer size; a picture of
    /// another size is dropped.
    /// </summary>
    public bool IsCurrent(CachedLayer layer, int signature, int width, int height)
    {
        if (!_pictures.TryGetValue(layer, out var p))
        {
            p = new Picture();
            _pictures[layer] = p;
        }
        if (p.Texture.Id == 0 || p.Texture.Texture.Width != width || p.Texture.Texture.Height != height)
        {
            if (p.Texture.Id != 0)
            {
                Raylib.UnloadRenderTexture(p.Texture);
            }
            p.Texture = LoadColourOnly(Math.Max(1, width), Math.Max(1, height));
            p.Valid = false;
        }
        return p.Valid && p.Signature == signature;
    }

    /// <summary>Shows the layer's picture over a screen of that size (window units), under the present clip.</summary>
    public void Show(CachedLayer layer, float screenWidth, float screenHeight) =>
        Draw(_pictures[layer], screenWidth, screenHeight);

    /// <summary>From now until <see cref="EndRecording"/>, what is drawn goes into the layer's picture (clips should be off).</summary>
    public void BeginRecording(CachedLayer layer, int signature, float dpi)
    {
        var p = _pictures[layer];
        p.Signature = signature;
        p.Valid = false;
        _recording = p;
        Raylib.BeginTextureMode(p.Texture);
        // The window's units, as on screen.
        Rlgl.Scalef(dpi, dpi, 1f);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends the picture being taken; show it next.</summary>
    public void EndRecording()
    {
        var p = _recording;
        if (p == null)
        {
            return;
        }
        _recording = null;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        p.Valid = true;
        Taken++;
    }

    /// <summary>A picture with a colour buffer alone: flat layers need no depth, and it would cost as much memory again.</summary>
    private static RenderTexture2D LoadColourOnly(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.EnableFramebuffer(target.Id);
        var format = PixelFormat.UncompressedR8G8B8A8;
        var texture = Rlgl.LoadTexture(null, width, height, format, 1);
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = format };
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return Raylib.LoadRenderTexture(width, height);
        }
        return target;
    }

    private static void Draw(Picture p, float w, float h)
    {
        var t = p.Texture.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first: a negative height turns them upright.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        foreach (var p in _pictures.Values)
        {
            if (p.Texture.Id != 0)
            {
                Raylib.UnloadRenderTexture(p.Texture);
            }
        }
        _pictures.Clear();
    }

    private sealed class Picture
    {
        public RenderTexture2D Texture;
        public int Signature;
        public bool Valid;
    }
}
