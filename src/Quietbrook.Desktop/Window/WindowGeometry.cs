using System.Globalization;

namespace Quietbrook.Desktop.Window;

/// <summary>
/// Where the window was and how large, kept in the preferences as "x,y,width,height" between runs,
/// and where it opens next time: as it was when enough of it lies on a screen to be grabbed,
/// otherwise centred on the first screen (a monitor unplugged, a resolution lowered).
/// </summary>
internal static class WindowGeometry
{
    public const string PrefKey = "WindowGeometry";

    /// <summary>How much of the window must lie on a screen, each way, for the player to reach it.</summary>
    public const int Grip = 64;

    public static string Format(ScreenArea a) => string.Create(CultureInfo.InvariantCulture, $"{a.X},{a.Y},{a.Width},{a.Height}");

    /// <summary>The geometry a preference holds, or null when it holds none that makes sense.</summary>
    public static ScreenArea? Parse(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4)
        {
            return null;
        }
        var n = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }
        return n[2] > 0 && n[3] > 0 ? new ScreenArea(n[0], n[1], n[2], n[3]) : null;
    }

    /// <summary>
    /// Where to open the window that was last at <paramref name="saved"/>: its size held between the
    /// smallest window and the screen it opens on; its place kept when a grip of it lies on a screen
    /// with its top edge (the title bar) not above that screen, otherwise centred on the first one. With no screens known the
    /// saved geometry is taken as it is.
    /// </summary>
    public static ScreenArea Place(ScreenArea saved, IReadOnlyList<ScreenArea> screens, int minWidth, int minHeight)
    {
        if (screens.Count == 0)
        {
            return saved with { Width = Math.Max(minWidth, saved.Width), Height = Math.Max(minHeight, saved.Height) };
        }
        foreach (var s in screens)
        {
            var fitted = Fit(saved, s, minWidth, minHeight);
            var (w, h) = fitted.Overlap(s);
            if (w >= Grip && h >= Grip && fitted.Y >= s.Y)
            {
                // Partly off the screen or across two is where the player put it.
                return fitted;
            }
        }
        var first = screens[0];
        var size = Fit(saved, first, minWidth, minHeight);
        return size with { X = first.X + (first.Width - size.Width) / 2, Y = first.Y + (first.Height - size.Height) / 2 };
    }

    private static ScreenArea Fit(ScreenArea a, ScreenArea screen, int minWidth, int minHeight) => a with
    {
        Width = Math.Clamp(a.Width, Math.Min(minWidth, screen.Width), Math.Max(minWidth, screen.Width)),
        Height = Math.Clamp(a.Height, Math.Min(minHeight, screen.Height), Math.Max(minHeight, screen.Height)),
    };
}
