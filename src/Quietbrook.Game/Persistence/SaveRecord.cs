using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// Reads the player's saved record strictly: the game writes every key of the record each time,
/// so a key that is missing, unknown, given twice or of another type is damage (a flipped bit
/// turning "level" into "l_vel"), never a default. Only the texts may be null, as the game writes
/// them.
/// </summary>
public static class SaveRecord
{
    private const int MostShownChars = 40;

    /// <summary>Why the JSON text is not a record the game wrote, in plain words, or null when it is one.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordJson.RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordJson.RecordsAreKept)]
    public static string? Problem(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.TrimStart('\uFEFF'));
        }
        catch (JsonException e)
        {
            return $"it does not hold a JSON object ({e.Message.ReplaceLineEndings(" ")})";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it does not hold a JSON object";
            }
            return Check(doc.RootElement, RecordJson.Options.GetTypeInfo(typeof(UserProfileCordova)), "");
        }
    }

    /// <summary>The record the JSON text holds; throws <see cref="InvalidDataException"/> with the reason when it is not one the game wrote.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordJson.RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordJson.RecordsAreKept)]
    public static UserProfileCordova Read(string json)
    {
        if (Problem(json) is string why)
        {
            throw new InvalidDataException(why);
        }
        return System.Text.Json.JsonSerializer.Deserialize<UserProfileCordova>(json.TrimStart('\uFEFF'), RecordJson.Options)
            ?? throw new InvalidDataException("it holds no record");
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordJson.RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordJson.RecordsAreKept)]
    private static string? Check(JsonElement value, JsonTypeInfo info, string where)
    {
        var type = info.Type;
        if (type == typeof(string))
        {
            return value.ValueKind is JsonValueKind.String or JsonValueKind.Null ? null : NotA(where, "text", value);
        }
        if (type == typeof(int))
        {
            return value.ValueKind != JsonValueKind.Number ? NotA(where, "whole number", value)
                : value.TryGetInt32(out _) ? null
                : $"the key {Shown(where)} holds a number with a fraction or out of range, not a whole number";
        }
        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : NotA(where, "true or false", value);
        }
        if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                return NotA(where, "list", value);
            }
            var elementInfo = RecordJson.Options.GetTypeInfo(element);
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (Check(item, elementInfo, $"{where}[{i++}]") is string why)
                {
                    return why;
                }
            }
            return null;
        }
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return $"the record has a field of a kind it cannot check ({type.Name})";
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            return NotA(where, "record", value);
        }
        var keys = info.Properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in value.EnumerateObject())
        {
            var path = Join(where, member.Name);
            if (!keys.TryGetValue(member.Name, out var property))
            {
                return $"it holds the unknown key {Shown(path)}";
            }
            if (!seen.Add(member.Name))
            {
                return $"the key {Shown(path)} is given twice";
            }
            if (Check(member.Value, RecordJson.Options.GetTypeInfo(property.PropertyType), path) is string why)
            {
                return why;
            }
        }
        foreach (var property in info.Properties)
        {
            // A key the game leaves out when it has no value (an offer's transaction id) may be absent.
            if (!seen.Contains(property.Name) && property.ShouldSerialize == null)
            {
                return $"the key {Shown(Join(where, property.Name))} is missing";
            }
        }
        return null;
    }

    private static string Join(string where, string name) => where.Length == 0 ? name : $"{where}.{name}";

    private static string NotA(string where, string kind, JsonElement value) =>
        $"the key {Shown(where)} holds {Kind(value)}, not a {kind}";

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "a record",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    // Key names come from a file that may be damaged: quoted and escaped as JSON, and cut short, so
    // a control character or a long run never reaches the log as it stands.
    private static string Shown(string path)
    {
        var cut = path.Length > MostShownChars ? path[..MostShownChars] : path;
        var quoted = System.Text.Json.JsonSerializer.Serialize(cut, RecordJsonContext.Default.String);
        return path.Length > MostShownChars ? $"{quoted} (and {path.Length - MostShownChars} more characters)" : quoted;
    }
}
