using System.Runtime.InteropServices;
using System.Text;

namespace Quietbrook.Desktop.Window;

/// <summary>
/// Whether something listens on a Unix socket, asked of the C library straight: the check runs
/// before the window opens, and the runtime's socket layer would bring its own engine thread and
/// code along for one connect the game never makes again.
/// </summary>
internal static unsafe partial class UnixSocket
{
    private const int AfUnix = 1;
    private const int SockStream = 1;
    private const int SockCloexec = 0x80000;
    private const int PathCapacity = 108;

    /// <summary>True when a connection to the socket at that path (a leading NUL: the abstract name) is taken; Linux only.</summary>
    public static bool CanConnect(string path)
    {
        var bytes = Encoding.UTF8.GetBytes(path);
        // The abstract name is the bytes as they are; a path in the file system ends with its NUL.
        var abstractName = bytes.Length > 0 && bytes[0] == 0;
        var length = bytes.Length + (abstractName ? 0 : 1);
        if (bytes.Length == 0 || length > PathCapacity)
        {
            return false;
        }
        var address = stackalloc byte[2 + PathCapacity];
        new Span<byte>(address, 2 + PathCapacity).Clear();
        *(ushort*)address = AfUnix;
        bytes.CopyTo(new Span<byte>(address + 2, PathCapacity));
        var fd = Socket(AfUnix, SockStream | SockCloexec, 0);
        if (fd < 0)
        {
            return false;
        }
        try
        {
            return Connect(fd, address, (uint)(2 + length)) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static partial int Connect(int fd, byte* address, uint length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
