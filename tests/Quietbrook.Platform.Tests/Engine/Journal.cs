namespace Quietbrook.Platform.Tests.Engine;

/// <summary>The lines the test doubles write as the runtime calls them, in call order.</summary>
public sealed class Journal
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    /// <summary>The lines written so far, and a fresh start.</summary>
    public string[] Take()
    {
        var all = _lines.ToArray();
        _lines.Clear();
        return all;
    }
}
