using System.Text;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Voice;

/// <summary>
/// What a window or a button says, read off what it shows: every text in the order it is laid
/// out, so a window added later is read without a word of its own here.
/// </summary>
public static class SpokenWords
{
    // One buffer a thread: games on two threads (the test runner's) must not share it.
    [ThreadStatic]
    private static List<Text>? t_found;

    /// <summary>
    /// A window's (or a panel's) words: its title and texts, leaving out its buttons' and, when
    /// given, those under <paramref name="leaveOut"/> (a list read entry by entry).
    /// </summary>
    public static string Of(SceneObject root, Transform? leaveOut = null)
    {
        var found = t_found ??= new();
        found.Clear();
        root.GetComponentsInChildren(found);
        var parts = new List<string>();
        List<string>? last = null;
        foreach (var t in found)
        {
            if (t.IsActiveAndEnabled && !InButton(t.Transform, root.Transform) && (leaveOut == null || !Under(t.Transform, leaveOut)))
            {
                if (SaidLast(t.Transform, root.Transform))
                {
                    (last ??= new()).Add(t.Value);
                }
                else
                {
                    parts.Add(t.Value);
                }
            }
        }
        found.Clear();
        if (last != null)
        {
            parts.AddRange(last);
        }
        return Join(parts);
    }

    /// <summary>True when <paramref name="t"/> is <paramref name="parent"/> or lies under it.</summary>
    public static bool Under(Transform t, Transform parent)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, parent))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A button's caption and state: "Sound: on" says "Sound, on".</summary>
    public static string Of(ButtonSound button)
    {
        var found = t_found ??= new();
        found.Clear();
        button.SceneObject.GetComponentsInChildren(found);
        var parts = new List<string>();
        foreach (var t in found)
        {
            if (t.IsActiveAndEnabled)
            {
                parts.Add(t.Value.Replace(": ", ", ", StringComparison.Ordinal));
            }
        }
        found.Clear();
        return Join(parts);
    }

    /// <summary>Pieces said one after another: each a sentence, lines joined, empty ones left out.</summary>
    public static string Join(IEnumerable<string?> parts)
    {
        var b = new StringBuilder();
        foreach (var raw in parts)
        {
            var p = raw?.ReplaceLineEndings(" ").Trim();
            if (string.IsNullOrEmpty(p))
            {
                continue;
            }
            if (b.Length > 0)
            {
                b.Append(' ');
            }
            b.Append(p);
            if (!".!?:…".Contains(p[^1], StringComparison.Ordinal))
            {
                b.Append('.');
            }
        }
        return b.ToString();
    }

    private static bool SaidLast(Transform t, Transform root)
    {
        for (var p = t; p != null && !ReferenceEquals(p, root); p = p.Parent)
        {
            if (p.SceneObject.GetComponent<SpokenLast>() != null)
            {
                return true;
            }
        }
        return false;
    }

    private static bool InButton(Transform t, Transform root)
    {
        for (var p = t; p != null && !ReferenceEquals(p, root); p = p.Parent)
        {
            if (p.SceneObject.GetComponent<ButtonSound>() != null)
            {
                return true;
            }
        }
        return false;
    }
}
