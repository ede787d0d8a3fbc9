using System.Globalization;
using System.Text.Json;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Content;

/// <summary>
/// The configuration module, first in the start-up queue: reads the advertisement units at start-up
/// and a level script on every request. Nothing is cached; each script belongs to its caller.
/// </summary>
public sealed class Config : Imodule
{
    /// <summary>The resource holding the advertisement unit identifiers.</summary>
    public const string AD_UNITS_RESOURCE = "config/adunits";

    /// <summary>A level script's resource is this followed by the level number ("config/Levels/Level3").</summary>
    public const string LEVEL_RESOURCE_PREFIX = "config/Levels/Level";

    private readonly TextResources? _resources;

    /// <summary>A module reading the running application's resources.</summary>
    public Config()
    {
    }

    /// <summary>A module reading the given resources.</summary>
    public Config(TextResources resources) => _resources = resources;

    /// <summary>The advertisement unit identifiers read at start-up, or null when the resource is absent.</summary>
    public AdUnits? adUnits;

    /// <summary>Raised by <see cref="init"/> once the identifiers are read.</summary>
    public event Action? OnInit;

    private TextResources resources => _resources ?? ContentResources.Current();

    /// <summary>Reads the advertisement units and raises <see cref="OnInit"/> before returning.</summary>
    public void init()
    {
        var text = ReadOrSay(AD_UNITS_RESOURCE, "the game starts without advertisement units");
        // Start-up goes on without the resource; the ad formats then simply have no units.
        adUnits = text == null ? null : AdUnits.parse(text);
        OnInit?.Invoke();
    }

    /// <summary>A new copy of a level's script, or null when the level has no script resource.</summary>
    public RootLevel? loadLevel(int id)
    {
        var text = ReadOrSay(LEVEL_RESOURCE_PREFIX + id.ToString(CultureInfo.InvariantCulture), "the level cannot be played");
        return text == null ? null : parseLevel(text);
    }

    // A resource that is there but cannot be read (not a regular file, a link loop, no permission)
    // counts as missing, with one line that says why.
    private string? ReadOrSay(string name, string consequence)
    {
        try
        {
            return resources.LoadText(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The resource {name} could not be read ({e.Message.TrimEnd('.')}); {consequence}.");
            return null;
        }
    }

    /// <summary>
    /// Reads a level script from JSON text. Text that is not a level script is a packaging fault and
    /// throws <see cref="JsonException"/>; a missing "questions" reads as no lines.
    /// </summary>
    public static RootLevel parseLevel(string text)
    {
        var level = JsonSerializer.Deserialize(text, ContentJson.Level)
            ?? throw new JsonException("A level script must be a JSON object, not null.");
        level.questions ??= new List<Question>();
        level.topics = Topics(text);
        return level;
    }

    // The topics the script names, read on their own: a member the check would report (not a list,
    // a topic that is not text) costs the level nothing, it only names fewer topics.
    private static List<string> Topics(string text)
    {
        var topics = new List<string>();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty(ContentTopics.MEMBER, out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var t in list.EnumerateArray())
            {
                if (t.ValueKind == JsonValueKind.String && t.GetString() is { } topic && ContentTopics.IsKnown(topic))
                {
                    topics.Add(topic);
                }
            }
        }
        return topics;
    }
}
