
using Quietbrook.Game.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>
/// How the game scene shares a canvas's width: the conversation column in the middle (always centred
/// on the origin, so the windows, the options and the banner stay over it) and, in a canvas wide
/// enough, a card on each side. The column grows to a comfortable reading measure and no further:
/// a bubble's line stays within about 70 letters of the shipped face however wide the screen, and
/// the room left goes to the cards.
/// </summary>
public readonly record struct LandscapeColumns(float columnWidth, float sideWidth, float cardMaxWidth)
{
    /// <summary>The portrait canvas's width: below it nothing changes.</summary>
    public const float PortraitWidth = Platform.UI.CanvasSize.Width;

    /// <summary>The widest the column gets: 840 units between its margins, a widest card and the room beside it.</summary>
    public const float MaxColumnWidth = MaxCardWidth + CardRowRoom + 2f * Layout.Margin;

    /// <summary>A side card's width, margins around it included: the least worth showing and the most.</summary>
    public const float MinSideWidth = 340f;
    public const float MaxSideWidth = 520f;

    /// <summary>The widest a bubble's card may grow in the portrait column, and at the reading measure.</summary>
    public const float PortraitCardWidth = ChatBubbles.MaxCardWidth;
    public const float MaxCardWidth = 700f;

    /// <summary>What a bubble's row keeps free beside its card, so the two speakers' cards stay apart.</summary>
    public const float CardRowRoom = PortraitColumnContent - PortraitCardWidth;

    private const float PortraitColumnContent = PortraitWidth - 2f * Layout.Margin;

    /// <summary>The width between the column's margins: bubbles, the bar and the buttons.</summary>
    public float contentWidth => columnWidth - 2f * Layout.Margin;

    /// <summary>True when the cards beside the column are shown.</summary>
    public bool hasSides => sideWidth > 0f;

    /// <summary>The centre of the right card across (the left one's is its mirror).</summary>
    public float sideCentre => columnWidth / 2f + sideWidth / 2f;

    /// <summary>The column and the cards for a canvas this wide.</summary>
    public static LandscapeColumns For(float canvasWidth)
    {
        var width = float.IsFinite(canvasWidth) ? MathF.Max(canvasWidth, PortraitWidth) : PortraitWidth;
        float column;
        var side = 0f;
        if (width >= PortraitWidth + 2f * MinSideWidth)
        {
            // The column first, up to its measure; the cards take what is left, up to their widest.
            side = Math.Clamp((width - MaxColumnWidth) / 2f, MinSideWidth, MaxSideWidth);
            column = MathF.Min(MaxColumnWidth, width - 2f * side);
        }
        else
        {
            column = MathF.Min(width, MaxColumnWidth);
        }
        return new LandscapeColumns(column, side, CardWidthFor(column - 2f * Layout.Margin));
    }

    /// <summary>The widest a bubble's card may be in a row this wide.</summary>
    public static float CardWidthFor(float rowWidth) =>
        Math.Clamp(rowWidth - CardRowRoom, PortraitCardWidth, MaxCardWidth);
}
