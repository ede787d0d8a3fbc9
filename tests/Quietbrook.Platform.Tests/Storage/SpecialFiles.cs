namespace Quietbrook.Platform.Tests.Storage;

/// <summary>Makes the kinds of file a player's folder should never hold: a named pipe, a link loop.</summary>
internal static class SpecialFiles
{
    /// <summary>Makes a named pipe in the test's own process: the fast tier starts none.</summary>
    public static string Fifo(string path)
    {
        Assert.True(MkFifo(path, 0b110_000_000) == 0, $"mkfifo {path}: error {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
        return path;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static string LinkLoop(string path)
    {
        File.CreateSymbolicLink(path + ".other", path);
        File.CreateSymbolicLink(path, path + ".other");
        return path;
    }

    /// <summary>Makes the named kind of file at the path and returns the path to read.</summary>
    public static string Make(string kind, string dir) => kind switch
    {
        "named pipe" => Fifo(Path.Combine(dir, "pipe")),
        "device" => "/dev/null",
        "folder" => Directory.CreateDirectory(Path.Combine(dir, "folder")).FullName,
        "link loop" => LinkLoop(Path.Combine(dir, "loop")),
        _ => throw new ArgumentException(kind),
    };
}
