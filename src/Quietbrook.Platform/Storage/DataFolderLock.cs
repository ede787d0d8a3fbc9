namespace Quietbrook.Platform.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on the file ".lock" there, held while the game
/// runs. Two games on one folder would each save over the other's progress (the last writer wins,
/// whatever level it holds). The lock is the system's advisory file lock, which the system drops
/// when the process ends, killed or not, so it is never left stuck. The tools that only read
/// (save decode, events) do not take it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = ".lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock, or returns null when another process holds it. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock file
    /// cannot be made at all (the caller has already found the folder unwritable then).
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // Without sharing, .NET takes the system's exclusive lock on the file (flock on Unix,
            // a share mode on Windows) and fails at once when another process has it.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose() => _file.Dispose();
}
