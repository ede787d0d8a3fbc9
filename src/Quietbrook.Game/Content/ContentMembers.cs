using System.Globalization;
using System.Text.Json;

namespace Quietbrook.Game.Content;

/// <summary>
/// Reads the members of a JSON object the way the game's reader matches them (letter case ignored),
/// reporting what that reader would silently paper over: a member given twice, a member it skips.
/// </summary>
internal static class ContentMembers
{
    /// <summary>The known members found in <paramref name="obj"/>, by their canonical names.</summary>
    public static Dictionary<string, JsonElement> Read(
        JsonElement obj, string[] known, ContentReport report, string file, string? where)
    {
        var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            var name = Array.Find(known, k => string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase));
            if (name == null)
            {
                report.Warn(file, where, $"member \"{p.Name}\" is not read by the game");
                continue;
            }
            if (found.ContainsKey(name))
            {
                report.Fault(file, where, $"member \"{name}\" is given twice; the game keeps only the last");
            }
            found[name] = p.Value;
        }
        return found;
    }

    /// <summary>The integer value of a member, or null (with a fault) when it is missing or not a 32-bit whole number.</summary>
    public static int? Int(
        Dictionary<string, JsonElement> members, string name, ContentReport report, string file, string? where)
    {
        if (!members.TryGetValue(name, out var v))
        {
            report.Fault(file, where, $"\"{name}\" is missing (the game would read it as 0)");
            return null;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
        {
            report.Fault(file, where, $"\"{name}\" must be a whole number, not {Describe(v)}");
            return null;
        }
        return n;
    }

    /// <summary>A short description of a JSON value for messages.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Parses JSON text, or reports why it is not JSON and returns null.</summary>
    public static JsonDocument? Parse(string text, ContentReport report, string file)
    {
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // The reader's message ends with its own zero-based position; say it the way editors count.
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0)
            {
                message = message[..cut];
            }
            var at = e.LineNumber is long line
                ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}")
                : "";
            report.Fault(file, null, $"invalid JSON{at}: {message}");
            return null;
        }
    }
}
