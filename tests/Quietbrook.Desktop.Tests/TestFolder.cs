namespace Quietbrook.Desktop.Tests;

/// <summary>A fresh folder under the system temporary folder, deleted with everything in it when disposed; reads as its path.</summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder() => path = Directory.CreateTempSubdirectory("qb-test").FullName;

    /// <summary>The folder's absolute path.</summary>
    public string path { get; }

    public static implicit operator string(TestFolder folder) => folder.path;

    /// <summary>The checkout the tests were built from: the folder of Quietbrook.slnx above the test's own.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quietbrook.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("the folder of Quietbrook.slnx, above the test's folder");
    }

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
