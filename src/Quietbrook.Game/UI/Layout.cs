using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The one margin and spacing system of the 720 x 1280 canvas (origin at the centre, y up): bubbles,
/// the top bar's caption, the bar and the answer buttons all start at <see cref="Left"/>; nothing the
/// game draws goes below <see cref="ContentBottom"/>, because the strip under it is the banner's.
/// </summary>
public static class Layout
{
    /// <summary>Space between the screen's sides and everything on it.</summary>
    public const float Margin = 40f;

    /// <summary>Space between neighbours: the two answer buttons, and the buttons and the banner.</summary>
    public const float Gutter = 20f;

    /// <summary>The bottom strip that belongs to the banner.</summary>
    public const float BannerStripHeight = 100f;

    /// <summary>The banner strip's top edge.</summary>
    public const float BannerTop = -CanvasSize.Height / 2f + BannerStripHeight;

    /// <summary>The lowest edge of any game element: a gutter above the banner.</summary>
    public const float ContentBottom = BannerTop + Gutter;

    /// <summary>Where content starts on the left.</summary>
    public const float Left = -CanvasSize.Width / 2f + Margin;

    /// <summary>The width between the margins.</summary>
    public const float ContentWidth = CanvasSize.Width - 2f * Margin;

    /// <summary>Width of each of the two answer buttons side by side.</summary>
    public const float AnswerWidth = (ContentWidth - Gutter) / 2f;

    /// <summary>Centre of the right answer button across (the left one's is its mirror).</summary>
    public const float AnswerX = Gutter / 2f + AnswerWidth / 2f;

    /// <summary>The smallest text size on the canvas: 18 px on the 540 x 960 window.</summary>
    public const int SmallestText = 24;

    /// <summary>The top bar: its height and its centre.</summary>
    public const float TopBarHeight = 100f;
    public const float TopBarY = CanvasSize.Height / 2f - TopBarHeight / 2f;

    /// <summary>The chat's top edge: just under the top bar.</summary>
    public const float ChatTop = TopBarY - TopBarHeight / 2f - 4f;

    /// <summary>
    /// How far the canvas's top and bottom edges stand inside the portrait ones just now: 0 in a
    /// portrait window, up to 213⅓ in a wide one. The constants above are the portrait design; what
    /// keeps to an edge moves by this much towards the middle.
    /// </summary>
    public static float EdgeInset(Runtime runtime) => (CanvasSize.Height - UiSystem.Of(runtime).CanvasHeight) / 2f;
}
