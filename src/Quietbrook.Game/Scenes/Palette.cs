using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Scenes;

/// <summary>The game's calm, warm colours.</summary>
public static class Palette
{
    /// <summary>The room behind everything: cream.</summary>
    public static readonly Color Background = Color.Hex("#F6EFE6");

    /// <summary>The top bar: warm sand.</summary>
    public static readonly Color TopBar = Color.Hex("#EADBC8");

    /// <summary>The counsellor's bubbles: soft sage.</summary>
    public static readonly Color Counsellor = Color.Hex("#CFE3D4");

    /// <summary>The patient's bubbles: warm white.</summary>
    public static readonly Color Patient = Color.Hex("#FFFBF5");

    /// <summary>Text: dark warm grey.</summary>
    public static readonly Color Ink = Color.Hex("#4A4039");

    /// <summary>Quieter text: hints and captions.</summary>
    public static readonly Color SoftInk = Color.Hex("#8A7B6E");

    /// <summary>The answer buttons and the bar's fill: soft terracotta.</summary>
    public static readonly Color Accent = Color.Hex("#D9825B");

    /// <summary>The progress bar's track.</summary>
    public static readonly Color Track = Color.Hex("#E8D8C4");

    /// <summary>Text on the accent colour.</summary>
    public static readonly Color OnAccent = Color.White;

    /// <summary>Large quiet shapes of the backdrop.</summary>
    public static readonly Color BackdropSand = Color.Hex("#EFE2D2");

    /// <summary>Large quiet shapes of the backdrop, the green ones.</summary>
    public static readonly Color BackdropSage = Color.Hex("#E3ECDF");
}
