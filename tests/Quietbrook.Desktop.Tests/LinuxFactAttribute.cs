using System.Runtime.CompilerServices;

namespace Quietbrook.Desktop.Tests;

/// <summary>A test with a file kind only Linux makes here (a named pipe, a device): skipped, saying why, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute(string why = "the named pipe is made with mkfifo and the file-type check is Linux's here.", [CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: " + why;
        }
        SkippedTests.SayWhy(this, test, file);
    }

    /// <summary>Makes a named pipe at the path and returns the path.</summary>
    public static string MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("mkfifo did not start");
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }
}
