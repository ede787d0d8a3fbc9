namespace Quietbrook.Game.Gameplay;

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

    public IReadOnlyList<PlayedLine> lines => _lines;

    /// <summary>A new conversation begins: what was played before is forgotten.</summary>
    public void Begin(int levelNumber)
    {
        level = levelNumber;
        _lines.Clear();
    }

    /// <summary>The player answered line <paramref name="id"/>.</summary>
    public void Answer(int id, bool right) => _lines.Add(new PlayedLine(id, right));

    /// <summary>The patient said the closing line <paramref name="id"/>, which is never answered.</summary>
    public void Closing(int id) => _lines.Add(new PlayedLine(id, null));
}

/// <summary>One patient line as played: its id and whether the reply chosen was the right one (null: not answered).</summary>
public readonly record struct PlayedLine(int id, bool? choseRight);
