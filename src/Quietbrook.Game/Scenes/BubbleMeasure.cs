
namespace Quietbrook.Game.Scenes;

/// <summary>
/// How wide the chat's bubbles are made just now: a row as wide as the column, a card no wider than
/// the reading measure. The chat's templates read it as each bubble is made, so a bubble that comes
/// after a resize is made at the new width at once.
/// </summary>
public sealed class BubbleMeasure
{
    /// <summary>A bubble's row: the column's width between its margins.</summary>
    public float rowWidth = ChatBubbles.RowWidth;

    /// <summary>The widest a bubble's card may grow.</summary>
    public float cardMaxWidth = ChatBubbles.MaxCardWidth;
}
