using System.Runtime.CompilerServices;

namespace Quietbrook.Game.Tests.Persistence;

/// <summary>A table of file kinds only Linux makes here (named pipes, link loops): skipped, saying why, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: the named pipe is made with mkfifo and the file-type check is Linux's here.";
        }
        SkippedTests.SayWhy(this, test, file);
    }
}
