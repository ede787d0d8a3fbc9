using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quietbrook.Platform.Storage;

/// <summary>Writes a file whole or not at all: a temporary file beside it, flushed to disk, then moved over it.</summary>
public static partial class AtomicFile
{
    // The temporary files this process is writing now (another thread may clear leftovers meanwhile).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> InProgress = new(StringComparer.Ordinal);

    // Held while a write of this process gives up its temporary file (renamed or deleted) and while
    // the clean-up decides on one: a file it finds is either still in progress or gone, never both.
    private static readonly Lock Handover = new();

    /// <summary>
    /// Replaces the file's content with these bytes. <paramref name="beforeReplace"/>, when given, is
    /// called with the temporary file's path once it is written and flushed, just before the
    /// replace: tests use it to stop a write at its most fragile point. Only a regular file or a new
    /// path is written: a device or a pipe in its place is refused with an <see cref="IOException"/>.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var copy = bytes.ToArray();
        Replace(path, fs => fs.Write(copy), beforeReplace);
    }

    /// <summary>
    /// Replaces the file's content with what <paramref name="write"/> writes to the stream it is
    /// given (seekable, at its start), for a file too large to hold in memory whole. The same rules
    /// as <see cref="WriteAllBytes"/>; when <paramref name="write"/> throws, the old file stays.
    /// </summary>
    public static void Write(string path, Action<FileStream> write) => Replace(path, write, null);

    private static void Replace(string path, Action<FileStream> write, Action<string>? beforeReplace)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        RegularFile.CheckReplaceable(full);
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        InProgress[temp] = 0;
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            lock (Handover)
            {
                File.Move(temp, full, overwrite: true);
                InProgress.TryRemove(temp, out _);
            }
        }
        catch
        {
            lock (Handover)
            {
                TryDelete(temp);
                InProgress.TryRemove(temp, out _);
            }
            throw;
        }
        // The rename lives in the directory: until its entry is on the disk, a power cut can bring the old file back.
        Posix.SyncDirectory(dir);
    }

    /// <summary>Replaces the file's content with UTF-8 text (no byte-order mark).</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Deletes the temporary files that runs killed between the write and the rename left in a
    /// directory; those of a process still running, and this process's own writes in progress, are
    /// left alone.
    /// Returns the paths deleted.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string directory)
    {
        var removed = new List<string>();
        if (!Directory.Exists(directory))
        {
            return removed;
        }
        foreach (var path in Directory.EnumerateFiles(directory, ".*.tmp"))
        {
            var m = TempName().Match(Path.GetFileName(path));
            if (!m.Success || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                || IsRunningOther(pid))
            {
                continue;
            }
            lock (Handover)
            {
                // A write of this process may have renamed its file since the folder was listed.
                if (!InProgress.ContainsKey(Path.GetFullPath(path)) && File.Exists(path) && TryDelete(path))
                {
                    removed.Add(path);
                }
            }
        }
        return removed;
    }

    private static bool IsRunningOther(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            // This process is only starting: a file with its number was left by an earlier one.
            return false;
        }
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return false;
    }

    [GeneratedRegex(@"^\..+\.(\d+)\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TempName();
}
