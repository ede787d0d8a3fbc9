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
    internal static string? NoDisplay() => Reason(DisplayCheck.Missing());

    /// <summary>
    /// The few words a skipped test is shown with, with the advice for a test run (the game's own
    /// message tells a player about --headless, which a window test cannot take); null for none.
    /// Only a display that was named and does not answer is worth naming.
    /// </summary>
    internal static string? Reason(string? missing) => missing switch
    {
        null => null,
        DisplayCheck.NothingSet => "needs a display: run the suite under xvfb-run -a",
        _ => $"needs a display ({missing}): run the suite under xvfb-run -a",
    };
}
