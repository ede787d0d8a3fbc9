using System.Text.Json;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop;

/// <summary>
/// What the layout made of the scene, for comparing two runs (headless and in the window, one size
/// and another): the canvas's height, every text that is active, with its rectangle on the canvas
/// and the width of each line it wrapped into, and every scroll view with how far it scrolls. One
/// JSON object a line, in the tree's order.
/// </summary>
internal static class LayoutDump
{
    /// <summary>
    /// Writes the dump of the runtime's loaded scenes to <paramref name="path"/> (nothing when it is
    /// null); false, said in one line, when it cannot be written there.
    /// </summary>
    public static bool Write(Runtime runtime, string? path)
    {
        if (path == null)
        {
            return true;
        }
        try
        {
            using var file = File.Create(path);
            if (UiSystem.Find(runtime) is { } ui)
            {
                using var json = Begin(file, "canvas", "");
                json.WriteNumber("height", ui.CanvasHeight);
                End(json, file);
            }
            foreach (var scene in new[] { runtime.Scenes.Persistent, runtime.Scenes.Active })
            {
                foreach (var root in scene?.Roots ?? [])
                {
                    Walk(root.Transform, root.Name, file);
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Layout: could not write {LogText.Escape(path)}: {LogText.Escape(e.Message)}");
            return false;
        }
    }

    private static void Walk(Transform t, string path, Stream file)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf)
        {
            return;
        }
        if (o.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0 && t is RectTransform rt)
        {
            var (x, y, w, h) = Bounds(rt);
            using var json = Begin(file, "text", path);
            json.WriteString("text", text.Value);
            json.WriteNumber("fontSize", text.FontSize);
            json.WriteBoolean("bold", text.Bold);
            json.WriteNumber("x", x);
            json.WriteNumber("y", y);
            json.WriteNumber("w", w);
            json.WriteNumber("h", h);
            json.WriteStartArray("lines");
            foreach (var line in text.Lines)
            {
                json.WriteNumberValue(line.Width);
            }
            json.WriteEndArray();
            End(json, file);
        }
        if (o.GetComponent<ScrollRect>() is { Enabled: true } scroll)
        {
            using var json = Begin(file, "scroll", path);
            json.WriteNumber("viewport", scroll.Viewport.SizeDelta.Y);
            json.WriteNumber("content", scroll.Content?.SizeDelta.Y ?? 0f);
            json.WriteNumber("scrollable", scroll.ScrollableHeight);
            End(json, file);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(child, path + "/" + child.SceneObject.Name, file);
        }
    }

    private static (float x, float y, float w, float h) Bounds(RectTransform rt)
    {
        var (x, y, w, h) = rt.LocalRect;
        var c = CanvasRect.Bounds(rt.LocalToCanvas(), x, y, w, h);
        return (c.XMin, c.YMin, c.Width, c.Height);
    }

    private static Utf8JsonWriter Begin(Stream file, string kind, string path)
    {
        var json = new Utf8JsonWriter(file);
        json.WriteStartObject();
        json.WriteString("kind", kind);
        json.WriteString("path", path);
        return json;
    }

    private static void End(Utf8JsonWriter json, Stream file)
    {
        json.WriteEndObject();
        json.Flush();
        file.WriteByte((byte)'\n');
    }
}
