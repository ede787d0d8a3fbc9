namespace Quietbrook.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay())
        {
            Skip = "No display: DISPLAY is not set. Run the tests under a virtual display (xvfb-run -a dotnet test Quietbrook.slnx), as CI does.";
        }
    }

    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
