using System.Text.Json;

namespace Quietbrook.Game.Content;

/// <summary>
/// How the game reads its content records: member names in any letter case, unknown members
/// skipped, a missing integer left at 0, public fields filled in.
/// </summary>
internal static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };
}
