using System.Collections.Concurrent;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The font files the game ships, regular and bold, by the player's font choice, and their metrics
/// read in managed code: what a run without a window lays its texts out with, so its lines wrap
/// where the window's do.
/// </summary>
public static class ShippedFonts
{
    /// <summary>Every shipped face, regular and bold, by the player's font choice (its number).</summary>
    public static readonly (string regular, string bold)[] Faces =
    [
        ("fonts/OpenSans-Regular.ttf", "fonts/OpenSans-Semibold.ttf"),
        ("fonts/AtkinsonHyperlegible-Regular.ttf", "fonts/AtkinsonHyperlegible-Bold.ttf"),
    ];

    // Read once a process: the files never change while it runs, and many runtimes (the tests') share them.
    private static readonly ConcurrentDictionary<(string root, int choice), Lazy<FontTableMeasurer>> Measurers = new();

    /// <summary>The files of a choice; the game's own for a number it does not know.</summary>
    public static (string regular, string bold) Of(FontChoice choice) => Faces[Math.Clamp((int)choice, 0, Faces.Length - 1)];

    /// <summary>The metrics of a choice's files under the resources; throws when a file is missing or damaged.</summary>
    public static FontTableMeasurer Measurer(TextResources resources, FontChoice choice)
    {
        var key = (resources.Root, Math.Clamp((int)choice, 0, Faces.Length - 1));
        return Measurers.GetOrAdd(key, k => new Lazy<FontTableMeasurer>(() =>
        {
            var (regular, bold) = Faces[k.choice];
            return FontTableMeasurer.Load(resources, regular, bold);
        })).Value;
    }

    /// <summary>
    /// Lays the runtime's texts out in the shipped font of the player's choice, now and whenever the
    /// choice changes, as the window does. A choice whose files cannot be read keeps the game's own,
    /// said once; when even that cannot, texts keep the metrics they have.
    /// </summary>
    /// <param name="fonts">Where the font files are; the runtime's resources when null.</param>
    public static void Follow(Runtime runtime, TextResources? fonts = null)
    {
        var resources = fonts ?? runtime.Service<AppHost>().Resources;
        var settings = ComfortSettings.Of(runtime);
        var shown = (FontChoice)(-1);
        void Apply()
        {
            var choice = settings.font;
            if (choice == shown)
            {
                return;
            }
            shown = choice;
            var m = Readable(resources, choice) ?? (choice == FontChoice.Standard ? null : Readable(resources, FontChoice.Standard));
            if (m != null)
            {
                UiSystem.Of(runtime).Measurer = m;
            }
        }
        settings.Changed += Apply;
        Apply();
    }

    private static FontTableMeasurer? Readable(TextResources resources, FontChoice choice)
    {
        try
        {
            return Measurer(resources, choice);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"A font cannot be used ({LogText.Escape(e.Message)}); the texts are laid out without it.");
            return null;
        }
    }
}
