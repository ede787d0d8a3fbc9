using System.Runtime.CompilerServices;
using Quietbrook.Desktop.Window;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        Skip = NoDisplay();
        SkippedTests.SayWhy(this, test, file);
    }

    /// <summary>Why a window cannot open here, or null when it can.</summary>
    internal static string? NoDisplay() => DisplayCheck.Problem() is { } problem
        ? $"{problem["quietbrook: ".Length..]}. Run the tests under a virtual display (xvfb-run -a dotnet test Quietbrook.slnx), as CI does."
        : null;
}
