using System.Numerics;
using System.Runtime.InteropServices;

namespace Quietbrook.Platform.UI;

/// <summary>
/// A 64-bit number for the picture a UI walk would paint: every clip, and every image and text with
/// what shapes its look (where it stands, its size, tint, texture, corners, fill; the text, its
/// style, how many letters show and where its lines fall). Two frames with the same number look the
/// same, so a host need not paint the second one. A cached layer counts by its own look, without its
/// subtree being walked.
/// </summary>
public sealed class PictureSignature : IUiPainter
{
    private const ulong Seed = 0x9E3779B97F4A7C15UL;
    private ulong _h;

    /// <summary>The number of the tree as <paramref name="renderer"/> walks it now, mixed with whatever else the host draws by (<paramref name="surface"/>: the window's size and scale).</summary>
    public ulong Of(UiRenderer renderer, ulong surface)
    {
        _h = Seed;
        Add(surface);
        renderer.Render(this);
        return _h;
    }

    void IUiPainter.SetClip(in CanvasRect clip)
    {
        Add(1);
        Add(clip.XMin);
        Add(clip.YMin);
        Add(clip.XMax);
        Add(clip.YMax);
    }

    void IUiPainter.DrawImage(Image image, in Matrix3x2 toCanvas, Color tint)
    {
        Add(2);
        Add(toCanvas);
        Add(tint);
        Add(image.SceneObject.RectTransform.LocalRect);
        Add(image.CornerRadius);
        Add(image.FillAmount);
        Add(image.Texture);
    }

    void IUiPainter.DrawText(Text text, in Matrix3x2 toCanvas, Color tint)
    {
        Add(3);
        Add(toCanvas);
        Add(tint);
        Add(text.Value);
        Add(text.FontSize);
        Add(text.Bold ? 1 : 0);
        Add(text.MaxVisibleCharacters);
        Add(text.LineHeight);
        var lines = text.LineCount;
        Add(lines);
        for (var i = 0; i < lines; i++)
        {
            var line = text.GetLine(i);
            Add(line.Start);
            Add(line.Length);
            var at = text.LineTopLeft(i);
            Add(at.X);
            Add(at.Y);
        }
    }

    bool IUiPainter.DrawLayer(CachedLayer layer, int lookSignature)
    {
        Add(4);
        Add(lookSignature);
        // The look number stands for the whole subtree.
        return true;
    }

    private void Add(ulong v)
    {
        // A multiply-and-rotate mix: cheap, and every bit of a value reaches every bit of the state.
        _h = BitOperations.RotateLeft((_h ^ v) * 0xFF51AFD7ED558CCDUL, 29);
    }

    private void Add(int v) => Add((ulong)(uint)v);

    private void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    private void Add(in Matrix3x2 m)
    {
        Add(m.M11);
        Add(m.M12);
        Add(m.M21);
        Add(m.M22);
        Add(m.M31);
        Add(m.M32);
    }

    private void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    private void Add((float x, float y, float w, float h) r)
    {
        Add(r.x);
        Add(r.y);
        Add(r.w);
        Add(r.h);
    }

    private void Add(string? s)
    {
        if (s == null)
        {
            Add(ulong.MaxValue);
            return;
        }
        Add(s.Length);
        var chars = s.AsSpan();
        var words = MemoryMarshal.Cast<char, ulong>(chars);
        foreach (var w in words)
        {
            Add(w);
        }
        for (var i = words.Length * 4; i < chars.Length; i++)
        {
            Add(chars[i]);
        }
    }
}
