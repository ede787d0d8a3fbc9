using Quietbrook.Desktop.Window;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>A table of cases that open a real window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Skip = $"{problem["quietbrook: ".Length..]}. Run the tests under a virtual display (xvfb-run -a dotnet test Quietbrook.slnx), as CI does.";
        }
    }
}
