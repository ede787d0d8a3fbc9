namespace Quietbrook.Platform.Storage;

/// <summary>Writes a file whole or not at all: a temporary file beside it, flushed to disk, then moved over it.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces the file's content with these bytes. <paramref name="beforeReplace"/>, when given, is
    /// called with the temporary file's path once it is written and flushed, just before the
    /// replace: tests use it to stop a write at its most fragile point.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Replaces the file's content with UTF-8 text (no byte-order mark).</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
