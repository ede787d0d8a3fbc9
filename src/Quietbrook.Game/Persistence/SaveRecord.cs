using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quietbrook.Game.Persistence;

/// <summary>
/// Reads the player's saved record by the rules every build of the game has read it with: a key
/// the record does not have is ignored, a missing key leaves the field's constructor default, and
/// names match whatever their letter case. Other builds and hand-edited files rely on that. What
/// no build could read is refused: text that is not a JSON object, a known key holding another
/// kind of value, and text that is not valid Unicode. Damage beyond that is the check file's to find.
/// </summary>
public static class SaveRecord
{
    private const int MostShownChars = 40;

    /// <summary>Why the JSON text is not a record the game can read, in plain words, or null when it is one.</summary>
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
            return BadText(doc.RootElement, "")
                ?? Check(doc.RootElement, RecordJson.Options.GetTypeInfo(typeof(UserProfileCordova)), "");
        }
    }

    /// <summary>The record the JSON text holds; throws <see cref="InvalidDataException"/> with the reason when it is not one the game can read.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = RecordJson.RecordsAreKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = RecordJson.RecordsAreKept)]
    public static UserProfileCordova Read(string json)
    {
        if (Problem(json) is string why)
        {
            throw new InvalidDataException(why);
        }
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<UserProfileCordova>(json.TrimStart('\uFEFF'), RecordJson.Options)
                ?? throw new InvalidDataException("it holds no record");
        }
        catch (JsonException e)
        {
            // The reader's message quotes the file's text as it stands; the walk above has said what it could.
            throw new InvalidDataException("it cannot be read as a record", e);
        }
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
        var keys = info.Properties.ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);
        foreach (var member in value.EnumerateObject())
        {
            // A key given twice is read twice, the last one winning: each must still be readable.
            if (!keys.TryGetValue(member.Name, out var property))
            {
                continue;
            }
            var path = Join(where, member.Name);
            var fieldInfo = RecordJson.Options.GetTypeInfo(property.PropertyType);
            // A nested record or a list may be null: the game puts an empty one in its place.
            if (member.Value.ValueKind == JsonValueKind.Null && fieldInfo.Kind is JsonTypeInfoKind.Object or JsonTypeInfoKind.Enumerable)
            {
                continue;
            }
            if (Check(member.Value, fieldInfo, path) is string why)
            {
                return why;
            }
        }
        return null;
    }

    // A lone surrogate (an escape such as \ud800 with no partner) is no text at all: the reader
    // cannot give it to the game, wherever it stands, so the record is refused as a whole.
    private static string? BadText(JsonElement value, string where)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return ValidText(value) ? null : $"the key {Shown(where)} holds text that is not valid Unicode";
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (BadText(item, $"{where}[{i++}]") is string why)
                    {
                        return why;
                    }
                }
                return null;
            case JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = member.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return $"it holds a key that is not valid Unicode{(where.Length == 0 ? "" : $" in {Shown(where)}")}";
                    }
                    if (BadText(member.Value, Join(where, name)) is string why)
                    {
                        return why;
                    }
                }
                return null;
            default:
                return null;
        }
    }

    private static bool ValidText(JsonElement value)
    {
        try
        {
            _ = value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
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
