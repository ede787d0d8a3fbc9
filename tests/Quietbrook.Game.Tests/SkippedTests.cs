using System.Runtime.CompilerServices;

namespace Quietbrook.Game.Tests;

/// <summary>
/// The default test output names a skipped test but leaves out why: the reason goes into the name
/// it is shown by, so everyone sees what a machine could not test, on the one line the runner
/// prints for it after "Skipped".
/// </summary>
internal static class SkippedTests
{
    /// <summary>Names a skipped test with its reason; a test that runs keeps its usual name.</summary>
    public static void SayWhy(FactAttribute test, string member, string file)
    {
        if (test.Skip != null)
        {
            test.DisplayName = $"{Path.GetFileNameWithoutExtension(file)}.{member} ({test.Skip})";
        }
    }
}
