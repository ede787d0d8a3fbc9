using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Raylib_cs;

namespace Quietbrook.Desktop.Rendering;

/// <summary>PNG textures by resource name, loaded on first use. File bytes are read here, so no path goes to native code.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly TextResources _resources;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(TextResources resources) => _resources = resources;

    /// <summary>The texture of a resource name, or null when it is missing or unreadable (logged once).</summary>
    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var t))
        {
            return t;
        }
        t = Load(name);
        _textures[name] = t;
        return t;
    }

    private Texture2D? Load(string name)
    {
        var path = _resources.PathOf(name);
        if (path == null)
        {
            Log.Warning($"Texture '{name}' is not among the resources; drawing a plain shape instead.");
            return null;
        }
        var bytes = File.ReadAllBytes(path);
        var ext = ".png\0"u8;
        Image image;
        fixed (byte* e = ext)
        fixed (byte* d = bytes)
        {
            image = Raylib.LoadImageFromMemory((sbyte*)e, d, bytes.Length);
        }
        if (image.Data == null)
        {
            Log.Warning($"Texture '{name}' is not a readable PNG; drawing a plain shape instead.");
            return null;
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        _textures.Clear();
    }
}
