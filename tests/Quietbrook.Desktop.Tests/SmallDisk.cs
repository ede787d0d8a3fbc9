namespace Quietbrook.Desktop.Tests;

/// <summary>A folder on a disk of its own of a few hundred kilobytes (a tmpfs mounted for the test), unmounted when disposed.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly TestFolder _folder = new();

    public SmallDisk(int kilobytes)
    {
        var (code, error) = Mount(_folder.path, kilobytes);
        Assert.True(code == 0, $"mount failed: {error}");
    }

    /// <summary>The mounted folder.</summary>
    public string path => _folder.path;

    /// <summary>Why a small disk cannot be mounted here, or null when it can (tried once).</summary>
    public static string? Unavailable => LazyProblem.Value;

    private static readonly Lazy<string?> LazyProblem = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "Needs Linux: the small disk is a tmpfs.";
        }
        using var probe = new TestFolder();
        try
        {
            var (code, error) = Mount(probe.path, 64);
            if (code != 0)
            {
                return $"Needs the right to mount a tmpfs (root, as in CI): mount said {error}";
            }
            Unmount(probe.path);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"Needs mount(2): {e.Message}";
        }
    });

    /// <summary>Fills the disk to its last byte with a file of its own; returns the file.</summary>
    public string Fill()
    {
        var filler = Path.Combine(path, "filler");
        var block = new byte[4096];
        // Unbuffered, so that nothing is left to write when the stream closes on a full disk.
        using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        // Whole pages first, then what a page that did not fit left free, a byte at a time: nothing
        // at all is left for the game's first write.
        foreach (var size in (int[])[block.Length, 1])
        {
            try
            {
                while (true)
                {
                    fs.Write(block, 0, size);
                }
            }
            catch (IOException)
            {
            }
        }
        return filler;
    }

    /// <summary>Fills the disk and then gives back exactly <paramref name="bytes"/> of it; returns the filler.</summary>
    public string LeaveFree(int bytes)
    {
        var filler = Fill();
        using (var fs = new FileStream(filler, FileMode.Open, FileAccess.Write))
        {
            fs.SetLength(fs.Length - bytes);
        }
        var free = new DriveInfo(path).AvailableFreeSpace;
        Assert.True(free == bytes, $"{free} bytes free, not {bytes}");
        return filler;
    }

    public void Dispose()
    {
        Unmount(path);
        _folder.Dispose();
    }

    // The mount and unmount are calls of the test's own process, not mount(8): the probe runs
    // wherever the tests are discovered, the fast tier included, and that tier starts no process.
    private static (int code, string error) Mount(string dir, int kilobytes) =>
        MountCall("tmpfs", dir, "tmpfs", 0, $"size={kilobytes}k") == 0 ? (0, "") : (1, LastError());

    // Detached lazily: a file the game's process left open for a moment after it exited must not
    // keep the disk mounted and the folder undeletable.
    private static void Unmount(string dir) => Umount2Call(dir, MntDetach);

    private const int MntDetach = 2;

    private static string LastError() => new System.ComponentModel.Win32Exception(System.Runtime.InteropServices.Marshal.GetLastPInvokeError()).Message;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mount", SetLastError = true)]
    private static extern int MountCall([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string source,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string target,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string type, nuint flags,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string data);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "umount2", SetLastError = true)]
    private static extern int Umount2Call([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string target, int flags);
}

/// <summary>A test on a small disk of its own: skipped, saying why, where a tmpfs cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is string why)
        {
            Skip = why;
        }
    }
}
