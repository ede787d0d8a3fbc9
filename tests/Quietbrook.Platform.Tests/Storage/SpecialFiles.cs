using System.Diagnostics;

namespace Quietbrook.Platform.Tests.Storage;

/// <summary>Makes the kinds of file a player's folder should never hold: a named pipe, a link loop.</summary>
internal static class SpecialFiles
{
    public static string Fifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("mkfifo did not start");
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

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
