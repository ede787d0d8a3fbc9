namespace Quietbrook.Desktop.Tests;

/// <summary>A table of cases that leans on Linux's tools here (the opener found on PATH): skipped, saying why, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: the stand-in opener is a shell script found on PATH as xdg-open.";
        }
    }
}
