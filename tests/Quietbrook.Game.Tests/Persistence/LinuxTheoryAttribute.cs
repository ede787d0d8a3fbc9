namespace Quietbrook.Game.Tests.Persistence;

/// <summary>A table of file kinds only Linux makes here (named pipes, link loops): skipped, saying why, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: the named pipe is made with mkfifo and the file-type check is Linux's here.";
        }
    }
}
