/*
 * Stands in for a real painter by keeping draw calls in memory, so that tests can assert on them
 * after a render. SetClip remembers the clip in force, and Record stamps it on the draws that
 * follow.
 */
using System.Numerics;
using Quietbrook.Platform.UI;

namespace Quietbrook.Platform.Tests.UI;

/// <summary>Writes down what the renderer asked for, by object name.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public readonly List<string> drawn = new();
    public readonly Dictionary<string, Color> tints = new();
    public readonly Dictionary<string, CanvasRect> clipOf = new();
    public readonly List<CanvasRect> clips = new();
    private CanvasRect _clip;

    public void SetClip(in CanvasRect clip)
    {
        _clip = clip;
        clips.Add(clip);
    }

    public void DrawImage(Image image, in Matrix3x2 toCanvas, Color tint) => Record(image.Name, tint);

    public void DrawText(Text text, in Matrix3x2 toCanvas, Color tint) => Record(text.Name, tint);

    /// <summary>
    /// Two objects of one name both appear in drawn, but the later one overwrites the earlier tint
    /// and clip.
    /// </summary>
    private void Record(string name, Color tint)
    {
        drawn.Add(name);
        tints[name] = tint;
        clipOf[name] = _clip;
    }
}
