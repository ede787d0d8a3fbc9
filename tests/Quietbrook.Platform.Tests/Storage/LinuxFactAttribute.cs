namespace Quietbrook.Platform.Tests.Storage;

/// <summary>A test of what only Linux does: skipped, saying so, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: it reads the Linux per-user folders.";
        }
    }
}
