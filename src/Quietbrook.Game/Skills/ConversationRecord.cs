namespace Quietbrook.Game.Skills;

/// <summary>
/// The conversation as it was played, for the review after it: the level whose texts it uses, then
/// each patient line in the order said, with the reply the player chose to it (none for the closing
/// line, and for the line the level was lost on until a choice is made again).
/// </summary>
public sealed class ConversationRecord
{
    private readonly List<PlayedLine> _lines = new();

    /// <summary>The level number the texts' keys carry; 0 before any conversation.</summary>
    public int level { get; private set; }

    /// <summary>False for a conversation made up to be read (every right reply), which nobody played.</summary>
    public bool asPlayed { get; private set; } = true;

    public IReadOnlyList<PlayedLine> lines => _lines;

    /// <summary>A new conversation begins: what was played before is forgotten.</summary>
    public void Begin(int levelNumber, bool played = true)
    {
        level = levelNumber;
        asPlayed = played;
        _lines.Clear();
    }

    /// <summary>
    /// The player answered line <paramref name="id"/> with a reply of this label (null: unlabelled);
    /// <paramref name="secondTry"/> when a rewarded retry offered the line again, <paramref name="failed"/>
    /// when the reply ended the level.
    /// </summary>
    public void Answer(int id, bool right, string? label = null, bool secondTry = false, bool failed = false) =>
        _lines.Add(new PlayedLine(id, right, label, secondTry, failed));

    /// <summary>The patient said the closing line <paramref name="id"/>, which is never answered.</summary>
    public void Closing(int id) => _lines.Add(new PlayedLine(id, null));

    /// <summary>True once the closing line has been said: the conversation was won.</summary>
    public bool won => _lines.Exists(l => l.choseRight == null);

    /// <summary>True when some line was answered again after a rewarded retry.</summary>
    public bool retried => _lines.Exists(l => l.secondTry);

    /// <summary>A copy that later play does not change.</summary>
    public ConversationRecord Copy()
    {
        var copy = new ConversationRecord { level = level, asPlayed = asPlayed };
        copy._lines.AddRange(_lines);
        return copy;
    }
}

/// <summary>
/// One patient line as played: its id, whether the reply chosen was the right one (null: not
/// answered), the chosen reply's label (null: unlabelled), whether it was a second try after a
/// rewarded retry, and whether that reply ended the level.
/// </summary>
public readonly record struct PlayedLine(int id, bool? choseRight, string? label = null, bool secondTry = false, bool failed = false);
