namespace Quietbrook.Platform.Tests.Storage;

/// <summary>A test of file kinds only Linux makes here (named pipes, /dev/full): skipped, saying why, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: named pipes, devices and the file-type check are Linux's here.";
        }
    }
}
