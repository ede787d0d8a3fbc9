using System.Runtime.CompilerServices;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// A table of cases that open a real window: skipped, saying why, where there is no display to open
/// it on, or off Linux when <c>needsLinux</c> says what only Linux gives it here.
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(string? needsLinux = null, [CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        Skip = needsLinux != null && !OperatingSystem.IsLinux() ? "Needs Linux: " + needsLinux : WindowFactAttribute.NoDisplay();
        SkippedTests.SayWhy(this, test, file);
    }
}
