namespace Quietbrook.Platform.Tests.Storage;

/// <summary>A table of file kinds only Linux makes here: skipped, saying why, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: named pipes, devices and the file-type check are Linux's here.";
        }
    }
}
