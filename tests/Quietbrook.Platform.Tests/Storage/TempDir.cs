namespace Quietbrook.Platform.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, removed with everything in it.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(path);

    public string path { get; } = Path.Combine(Path.GetTempPath(), "qb-test-" + Guid.NewGuid().ToString("N"));

    public string File(string relative) => Path.Combine(path, relative);

    public void Dispose() => Directory.Delete(path, recursive: true);
}
