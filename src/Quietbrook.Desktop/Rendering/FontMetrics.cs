using Quietbrook.Game.UI;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.UI;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// The shipped font's metrics for laying out texts, from the shaper: a text is measured as the
/// painter sets it (kerning, ligatures), so lines wrap where the drawn text ends. No window needed.
/// </summary>
internal sealed class FontMetrics : ITextMeasurer, IDisposable
{
    public static readonly string RegularFile = ShippedFonts.Faces[0].regular;
    public static readonly string BoldFile = ShippedFonts.Faces[0].bold;

    /// <summary>Every shipped face, regular and bold, by the player's font choice (its number).</summary>
    public static (string regular, string bold)[] Faces => ShippedFonts.Faces;

    public FontMetrics(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    /// <summary>Loads the shipped faces; throws <see cref="FileNotFoundException"/> naming the missing one.</summary>
    public static FontMetrics Load(TextResources resources, int choice = 0)
    {
        var (regularFile, boldFile) = Faces[Math.Clamp(choice, 0, Faces.Length - 1)];
        var regular = LoadFace(resources, regularFile);
        try
        {
            return new FontMetrics(regular, LoadFace(resources, boldFile));
        }
        catch
        {
            regular.Dispose();
            throw;
        }
    }

    public FontFace Face(bool isBold) => isBold ? Bold : Regular;

    public float Advance(int codepoint, int fontSize, bool isBold) =>
        codepoint == '\n' ? 0f : Face(isBold).Advance(codepoint) * fontSize;

    public float LineHeight(int fontSize, bool isBold) => Face(isBold).LineHeightPerSize * fontSize;

    public void Advances(string text, int fontSize, bool isBold, Span<float> advances)
    {
        advances.Clear();
        var run = Face(isBold).Shape(text);
        for (var g = 0; g < run.Count; g++)
        {
            advances[run.Clusters[g]] += run.Advances[g] * fontSize;
        }
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    private static FontFace LoadFace(TextResources resources, string file)
    {
        var path = resources.PathOf(file) ?? throw new FileNotFoundException($"The font {file} is missing from {resources.Root}.");
        var data = File.ReadAllBytes(path);
        // Checked in managed code first: the shaper and the rasteriser are native, and a damaged file can take them down.
        if (FontFile.Read(data, out var problem) == null)
        {
            throw new DamagedFontException($"The font {file} is damaged ({problem}): reinstall the game.");
        }
        return new FontFace(file, data);
    }
}

/// <summary>A shipped font file that is not whole; the game refuses it before any native code reads it.</summary>
internal sealed class DamagedFontException(string message) : IOException(message);
