using System.Numerics;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>Small makers of the scene's rectangles, shapes and texts.</summary>
internal static class Widgets
{
    /// <summary>A rectangle object centred at a point of its parent.</summary>
    public static SceneObject Rect(string name, Transform parent, float width, float height, float x = 0f, float y = 0f)
    {
        var o = new SceneObject(name, parent);
        o.RectTransform.SizeDelta = new Vector2(width, height);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        return o;
    }

    /// <summary>A filled shape on an object.</summary>
    public static Image Shape(SceneObject o, Color color, float radius = 0f, string? texture = null)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Texture = texture;
        return image;
    }

    /// <summary>A text on an object.</summary>
    public static Text Label(SceneObject o, string text, int size, Color color, TextAnchor alignment, bool bold = false)
    {
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
        return t;
    }
}
