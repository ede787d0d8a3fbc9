using System.Runtime.CompilerServices;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>A table of cases that open a real window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        Skip = WindowFactAttribute.NoDisplay();
        SkippedTests.SayWhy(this, test, file);
    }
}
