using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quietbrook.Game.Content;

/// <summary>
/// How the game reads its content records: member names in any letter case, unknown members
/// skipped, a missing integer left at 0, public fields filled in. The readers are generated at
/// build time, so content needs no reflection (and a build compiled ahead of time reads it too).
/// </summary>
internal static class ContentJson
{
    public static JsonTypeInfo<RootLevel> Level => ContentJsonContext.Default.RootLevel;

    public static JsonTypeInfo<Dictionary<string, string>> Table => ContentJsonContext.Default.DictionaryStringString;

    public static JsonTypeInfo<AdUnits> AdUnits => ContentJsonContext.Default.AdUnits;

    /// <summary>The ad units as an author reads them: indented.</summary>
    public static readonly JsonTypeInfo<AdUnits> IndentedAdUnits =
        new ContentJsonContext(new JsonSerializerOptions(ContentJsonContext.Default.Options) { WriteIndented = true }).AdUnits;
}

[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    IncludeFields = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(RootLevel))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(AdUnits))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
