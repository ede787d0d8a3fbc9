using System.Runtime.CompilerServices;

namespace Quietbrook.Platform.Tests.Storage;

/// <summary>A test of what only Linux has here (named pipes, devices, the XDG layout): skipped, saying why, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: named pipes, devices, the file-type check and the XDG data directory are Linux's here.";
        }
        SkippedTests.SayWhy(this, test, file);
    }
}
