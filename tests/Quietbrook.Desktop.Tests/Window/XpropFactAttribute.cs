using System.Runtime.CompilerServices;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>A window test that reads the window's properties with xprop: skipped, saying why, without a display or xprop.</summary>
public sealed class XpropFactAttribute : FactAttribute
{
    public const string Xprop = "/usr/bin/xprop";

    public XpropFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        Skip = WindowFactAttribute.NoDisplay()
            ?? (File.Exists(Xprop) ? null : $"{Xprop} (Debian's x11-utils) is not installed here; CI installs it.");
        SkippedTests.SayWhy(this, test, file);
    }
}
