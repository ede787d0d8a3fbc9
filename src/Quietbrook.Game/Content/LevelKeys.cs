namespace Quietbrook.Game.Content;

/// <summary>
/// What the level scripts told the check about the table: the level numbers read, the lines offered
/// for answering, those whose wrong reply fails the level, and the hard topics each level touches.
/// </summary>
internal sealed class LevelKeys
{
    public SortedSet<int> levels { get; } = new();

    public List<string> answered { get; } = new();

    public List<string> failing { get; } = new();

    /// <summary>Each level's lines: id → the lines its right and wrong replies lead to.</summary>
    public Dictionary<int, Dictionary<int, (int t, int f)>> scripts { get; } = new();

    /// <summary>The labels of each offered line's replies, by the line's key (2_5); either may be null.</summary>
    public Dictionary<string, (string? trueLabel, string? falseLabel)> labels { get; } = new(StringComparer.Ordinal);

    /// <summary>The topics each level's script names, by level number; a level without the member has none.</summary>
    public Dictionary<int, List<string>> topics { get; } = new();
}
