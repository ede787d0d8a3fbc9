using System.Runtime.CompilerServices;

namespace Quietbrook.Desktop.Tests;

/// <summary>A test with a file kind only Linux makes here (a named pipe, a device): skipped, saying why, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute(string why = "the named pipe is made with mkfifo and the file-type check is Linux's here.", [CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: " + why;
        }
        SkippedTests.SayWhy(this, test, file);
    }

    /// <summary>Makes a named pipe at the path, in the test's own process (the fast tier starts none), and returns the path.</summary>
    public static string MakeFifo(string path)
    {
        Assert.True(MkFifo(path, 0b110_000_000) == 0, $"mkfifo {path}: error {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
        return path;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
