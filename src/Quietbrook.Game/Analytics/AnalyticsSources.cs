namespace Quietbrook.Game.Analytics;

/// <summary>
/// What the analytics read from the modules above them: the player's saved record (its attribution
/// data and level), a way to save it, and the advertising id the postback reports. The composition
/// says where each is found; until then there is nothing to read and nothing to save.
/// </summary>
public sealed class AnalyticsSources
{
    /// <summary>The player's attribution record, the one the save keeps, or null before a player is loaded.</summary>
    public Func<ReffererInfo?> referrer = () => null;

    /// <summary>The player's level, or null before a player is loaded.</summary>
    public Func<int?> level = () => null;

    /// <summary>Writes the player's record now.</summary>
    public Action save = () => { };

    /// <summary>The advertising id, empty until the platform has answered.</summary>
    public Func<string> advertisingId = () => "";
}
