/*
 * Plays a short headless game to fill a data folder, takes away the folder's write permission,
 * then runs a reading tool on it as a new process. The tool must succeed, print real data and
 * leave the folder's listing unchanged. A second folder stays writable for the report and for the
 * tool's HOME.
 */
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The reading tools on a player's folder they may not write: they read it, and it stays as it was.</summary>
[Trait("Tier", "Process")]
public sealed class ReadOnlyStoreRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly TestFolder _dir = GameProcess.TempDir();
    private readonly TestFolder _out = GameProcess.TempDir();

    public void Dispose()
    {
        if (OperatingSystem.IsLinux())
        {
            // Removing entries from a directory needs write permission on it, so the owner's bits
            // come back before _dir is disposed.
            File.SetUnixFileMode(_dir.path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        _dir.Dispose();
        _out.Dispose();
    }

    // The folder is made unwritable with Unix modes; root, who writes anywhere, runs the tools as nobody.
    [LinuxTheory]
    [InlineData("events", "--last", "5")]
    [InlineData("events", "--format", "csv")]
    [InlineData("report", "--out", "OUT")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_reading_tool_reads_a_store_in_a_folder_it_may_not_write_and_leaves_it_as_it_was(string command, string option, string value)
    {
        var (played, _, playErr) = GameProcess.Run(Limit, "--data-dir", _dir, "--headless", "--frames", "200");
        Assert.True(played == 0, playErr);
        var readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(_dir.path, readOnly);
        // User 65534 does not own this folder, so the write bit for others is what lets it put the
        // report here.
        File.SetUnixFileMode(_out.path, readOnly | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite);
        var before = Listing();
        var report = Path.Combine(_out, "report.html");
        // Attribute arguments must be constants, so OUT stands in for a path known only at run
        // time.
        string[] tool = [GameProcess.Executable, command, "--data-dir", _dir, option, value == "OUT" ? report : value];

        // Root writes anywhere: the tool then runs as nobody, for whom the folder is read-only.
        var (code, stdout, err) = Environment.UserName == "root"
            ? GameProcess.RunProgram("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", .. tool], new Dictionary<string, string?> { ["HOME"] = _out.path }, Limit)
            : GameProcess.RunProgram("dotnet", tool, new Dictionary<string, string?>(), Limit);

        Assert.True(code == 0, err);
        Assert.Contains(command == "report" ? "report: 1 player, " : "LoadAppOpenAd", stdout, StringComparison.Ordinal);
        // The leading space matters: "10 events" passes, while a count of exactly 0 fails.
        Assert.DoesNotContain(" 0 events", stdout, StringComparison.Ordinal);
        Assert.Equal(before, Listing());
    }

    /// <summary>
    /// Sorted because the file system promises no order. A file added, removed, resized or
    /// rewritten changes the array. FileInfo.Length throws for a directory, so the folder must hold
    /// files only.
    /// </summary>
    private string[] Listing() => Directory.GetFileSystemEntries(_dir)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}")
        .Order(StringComparer.Ordinal)
        .ToArray();
}
