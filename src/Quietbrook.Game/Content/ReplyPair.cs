namespace Quietbrook.Game.Content;

/// <summary>The two replies offered on one line: <paramref name="key"/> is the line's key (2_5).</summary>
public readonly record struct ReplyPair(string key, string right, string wrong);
