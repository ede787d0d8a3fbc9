using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Rendering;

/// <summary>
/// The shipped faces by the player's font choice: the game's own is loaded with the window, another
/// the first time it is chosen (most players never load it), and each is kept for the run.
/// </summary>
internal sealed class ChosenFaces(TextResources resources, FontMetrics first) : IDisposable
{
    private readonly Dictionary<int, FontMetrics> _loaded = new() { [0] = first };

    /// <summary>The faces of a choice; the game's own when the choice's files cannot be read.</summary>
    public FontMetrics For(int choice)
    {
        if (_loaded.TryGetValue(choice, out var m))
        {
            return m;
        }
        try
        {
            m = FontMetrics.Load(resources, choice);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Said once: the choice keeps the game's own face rather than failing every frame.
            Log.Warning($"The chosen font cannot be used ({LogText.Escape(e.Message)}); the text stays in the game's own.");
            m = first;
        }
        _loaded[choice] = m;
        return m;
    }

    /// <summary>Disposes the faces loaded here (the first is the window's own).</summary>
    public void Dispose()
    {
        foreach (var (choice, m) in _loaded)
        {
            if (choice != 0 && !ReferenceEquals(m, first))
            {
                m.Dispose();
            }
        }
    }
}
