/*
 * Creates a uniquely named directory under the system's temp folder on construction, and deletes
 * it with all its contents on disposal, letting an IOException pass.
 */
namespace Quietbrook.Game.Tests.Persistence;

/// <summary>A fresh directory for one test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// The property's initializer runs before this body, so the path is already set here.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(path);

    public string path { get; } = Path.Combine(Path.GetTempPath(), "quietbrook-tests", Guid.NewGuid().ToString("N"));

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
