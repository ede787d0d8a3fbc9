using System.Runtime.CompilerServices;

namespace Quietbrook.Game.Tests.Persistence;

/// <summary>A test with a file kind only Linux makes here (a named pipe): skipped, saying why, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: the named pipe is made with mkfifo and the file-type check is Linux's here.";
        }
        SkippedTests.SayWhy(this, test, file);
    }

    /// <summary>Makes a named pipe at the path.</summary>
    public static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("mkfifo did not start");
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
