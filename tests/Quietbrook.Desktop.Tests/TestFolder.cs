namespace Quietbrook.Desktop.Tests;

/// <summary>A fresh folder under the system temporary folder, deleted with everything in it when disposed; reads as its path.</summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder() => path = Directory.CreateTempSubdirectory("qb-test").FullName;

    /// <summary>The folder's absolute path.</summary>
    public string path { get; }

    public static implicit operator string(TestFolder folder) => folder.path;

    public override string ToString() => path;

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Already gone: nothing is left behind either way.
        }
    }
}
