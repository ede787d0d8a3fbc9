namespace Quietbrook.Game.Content;

/// <summary>One line of a conversation and where each of its two replies leads.</summary>
public sealed class Question
{
    /// <summary>The line's number within its script; the conversation opens with line 1.</summary>
    public int id;

    /// <summary>The line that follows the true reply; 0 marks the last line of a won conversation.</summary>
    public int trueAnswer;

    /// <summary>The line that follows the false reply; -2 means the false reply fails the level.</summary>
    public int falseAnswer;

    /// <summary>What the true reply does: a skill label (see <see cref="ReplyLabels"/>); null when unlabelled.</summary>
    public string? trueLabel;

    /// <summary>What the false reply does: an error label (see <see cref="ReplyLabels"/>); null when unlabelled.</summary>
    public string? falseLabel;

    /// <summary>Marks the closing line of a won conversation.</summary>
    public const int LAST_LINE = 0;

    /// <summary>Marks a false reply that fails the level.</summary>
    public const int FAILS_LEVEL = -2;
}
