using Quietbrook.Platform.Engine;

namespace Quietbrook.Desktop;

/// <summary>The composed game's runtime and what it holds open, closed in the reverse order of opening.</summary>
internal sealed class ComposedGame : IDisposable
{
    private readonly List<IDisposable> _held = [];

    /// <summary>The runtime the game runs on.</summary>
    public Runtime Runtime { get; set; } = null!;

    /// <summary>Keeps a resource open until the game is done with; returns it.</summary>
    public T Hold<T>(T resource)
        where T : IDisposable
    {
        _held.Add(resource);
        return resource;
    }

    public void Dispose()
    {
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            _held[i].Dispose();
        }
        _held.Clear();
    }
}
