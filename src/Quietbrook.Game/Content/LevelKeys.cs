namespace Quietbrook.Game.Content;

/// <summary>What the level scripts told the check about the table: the level numbers read and the lines offered for answering.</summary>
internal sealed record LevelKeys(SortedSet<int> levels, List<string> answered);
