using System.Runtime.InteropServices;

namespace Quietbrook.Platform.Storage;

/// <summary>
/// The few C library calls the standard library does not offer on Linux: the type of a file before
/// it is opened (opening a named pipe waits for a writer forever) and flushing a directory.
/// </summary>
internal static class Posix
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int ODirectory = 0x10000;

    /// <summary>The file-type bits of a path's mode, links followed; null where the call is not available.</summary>
    /// <exception cref="IOException">The path cannot be looked at (missing, a link loop, no permission).</exception>
    public static int? FileType(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var buffer = new byte[256];
        int result;
        try
        {
            result = statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // A kernel or sandbox without the call: fall back to what the standard library can tell.
            return errno == 38 ? null : throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        return BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
    }

    /// <summary>Flushes a directory's entries to the disk, so a rename in it survives a power cut; does nothing off Linux.</summary>
    public static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        int fd;
        try
        {
            fd = open(directory, ODirectory);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        if (fd < 0)
        {
            return;
        }
        _ = fsync(fd);
        _ = close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
