using System.Runtime.CompilerServices;

namespace Quietbrook.Platform.Tests.Storage;

/// <summary>A table of file kinds only Linux makes here: skipped, saying why, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: named pipes, devices and the file-type check are Linux's here.";
        }
        SkippedTests.SayWhy(this, test, file);
    }
}
