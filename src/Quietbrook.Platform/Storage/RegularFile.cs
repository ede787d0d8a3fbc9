using System.Text;

namespace Quietbrook.Platform.Storage;

/// <summary>
/// Reads only regular files and replaces only regular files. A named pipe would make a read wait
/// forever, a device would give endless bytes or take none, and replacing a device node with a
/// file breaks the system: each is refused with an <see cref="IOException"/> that says what it is.
/// </summary>
public static class RegularFile
{
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Directory = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Socket = 0xC000;

    /// <summary>Why the existing path is not a regular file (links followed), or null when it is one.</summary>
    /// <exception cref="IOException">The path cannot be looked at: missing, a link loop, no permission.</exception>
    public static string? NotRegular(string path)
    {
        var type = Posix.FileType(path);
        if (type == null)
        {
            // Where the type bits cannot be read, the standard library still knows a folder or a device.
            var attributes = File.GetAttributes(path);
            return (attributes & FileAttributes.Directory) != 0 ? $"{path} is a folder, not a file"
                : (attributes & FileAttributes.Device) != 0 ? $"{path} is a device, not a regular file"
                : null;
        }
        return type switch
        {
            Regular => null,
            Fifo => $"{path} is a named pipe, not a regular file",
            CharacterDevice or BlockDevice => $"{path} is a device, not a regular file",
            Directory => $"{path} is a folder, not a file",
            Socket => $"{path} is a socket, not a regular file",
            _ => $"{path} is not a regular file",
        };
    }

    /// <summary>Throws unless the path is a regular file (links followed).</summary>
    public static void Check(string path)
    {
        if (NotRegular(path) is string why)
        {
            throw new IOException(why);
        }
    }

    /// <summary>Throws unless the path is free or holds a regular file, the only things a write may replace.</summary>
    public static void CheckReplaceable(string path)
    {
        if (!File.Exists(path) && !System.IO.Directory.Exists(path))
        {
            return;
        }
        string? why;
        try
        {
            why = NotRegular(path);
        }
        catch (IOException)
        {
            // A broken or looping link: the rename replaces the link itself, never what it names.
            return;
        }
        if (why != null)
        {
            throw new IOException($"{why}; only a regular file or a new path is written");
        }
    }

    /// <summary>The whole text of a regular file; a leading byte-order mark is skipped.</summary>
    public static string ReadAllText(string path, Encoding? encoding = null)
    {
        Check(path);
        return encoding == null ? File.ReadAllText(path) : File.ReadAllText(path, encoding);
    }
}
