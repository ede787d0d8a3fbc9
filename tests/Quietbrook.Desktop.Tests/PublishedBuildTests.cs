/*
 * Builds the release archive, unpacks it and runs the program found inside, so that the tests meet
 * what a player would download. PublishedBuild does the slow work in its constructor, and xUnit
 * hands that one instance to each test of PublishedBuildTests. A failed build is stored as text
 * instead of thrown, and tests assert on it before they use the files. The tests share the
 * unpacked program but keep their saves, logs and pictures in temporary folders of their own, so
 * their order does not matter.
 */
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>
/// The release as the README makes it for this machine's platform (compiled ahead of time to native
/// code), unpacked into an empty folder: made once for these tests, then played, saved and reloaded
/// from there, since reflection and JSON behave there as nowhere else.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    /// <summary>
    /// Far longer than the limit for one run, since this covers the whole native compilation.
    /// </summary>
    private static readonly TimeSpan PublishLimit = TimeSpan.FromMinutes(10);

    private readonly TestFolder _folder = new();

    public PublishedBuild()
    {
        var release = Path.Combine(TestFolder.RepositoryRoot(), "tools", "release", "Release.proj");
        var output = Path.Combine(_folder, "release");
        // Platforms narrows the release to this machine's own, and Out keeps the result inside the
        // temporary folder. Without nodeReuse:false, MSBuild's worker processes could outlive the
        // command. The empty dictionary changes nothing in the environment.
        var (code, stdout, stderr) = GameProcess.RunProgram(
            "dotnet",
            ["msbuild", release, $"-p:Platforms={Rid}", $"-p:Out={output}", "-nologo", "-nodeReuse:false"],
            new Dictionary<string, string?>(),
            PublishLimit);
        // Both streams are kept, because MSBuild writes its compile errors to stdout.
        publishFailure = code == 0 ? null : $"the release command exited {code}:\n{stdout}\n{stderr}";
        // The name is worked out here, not searched for: on linux-x64 it is
        // quietbrook-linux-x64.tar.gz, so a release command that names its archive otherwise makes
        // the unpacking fail.
        archive = Path.Combine(output, OperatingSystem.IsWindows() ? $"quietbrook-{Rid}.zip" : $"quietbrook-{Rid}.tar.gz");
        unpacked = Path.Combine(_folder, "unpacked");
        // Created even after a failed build, while the unpacking is skipped, since there may be no
        // archive to open.
        Directory.CreateDirectory(unpacked);
        if (publishFailure == null)
        {
            Unpack(archive, unpacked);
        }
        // The archive holds one top folder, quietbrook, and the program lies directly in it.
        executable = Path.Combine(unpacked, "quietbrook", OperatingSystem.IsWindows() ? "quietbrook.exe" : "quietbrook");
    }

    /// <summary>This machine's platform, as the release names its archive.</summary>
    public static string Rid => System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;

    /// <summary>The archive the release command wrote.</summary>
    public string archive { get; }

    /// <summary>The folder it was unpacked into, empty before.</summary>
    public string unpacked { get; }

    /// <summary>The program in the unpacked folder.</summary>
    public string executable { get; }

    /// <summary>What the release command printed when it failed, or null.</summary>
    public string? publishFailure { get; }

    public void Dispose() => _folder.Dispose();

    private static void Unpack(string archive, string into)
    {
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            System.IO.Compression.ZipFile.ExtractToDirectory(archive, into);
            return;
        }
        // A .tar.gz has two layers: the gzip stream unpacks the bytes as the tar reader asks for
        // them, so no .tar file is written in between. Extracting from the tar also restores the
        // Unix file modes, which the program and install.sh need in order to be started directly.
        using var file = File.OpenRead(archive);
        using var gzip = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionMode.Decompress);
        System.Formats.Tar.TarFile.ExtractToDirectory(gzip, into, overwriteFiles: false);
    }
}

[Trait("Tier", "Process")]
public sealed class PublishedBuildTests(PublishedBuild build) : IClassFixture<PublishedBuild>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The build is checked first, so that a failed release shows its own output and not a missing
    /// executable. Tests that call GameProcess.RunProgram directly do not pass through this check.
    /// </summary>
    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        Assert.True(build.publishFailure == null, build.publishFailure);
        return GameProcess.RunProgram(build.executable, args, new Dictionary<string, string?>(), Limit);
    }

    [Fact]
    public void It_plays_a_level_saves_it_and_the_next_run_resumes_there()
    {
        using var dir = GameProcess.TempDir();
        // Only this first run is given the referrer; what later commands know of it comes from the
        // save.
        var (first, _, firstErr) = Run("--data-dir", dir, "--headless", "--autoplay", "right", "--max-levels", "1", "--referrer", "src=offerwall&player_id=p1");
        Assert.True(first == 0, firstErr);

        var (decoded, json, decodeErr) = Run("save", "decode", Path.Combine(dir, "UserData"), "--data-dir", dir);
        Assert.True(decoded == 0, decodeErr);
        // The query string must arrive split into its fields: src=offerwall gives src, and
        // player_id=p1 gives player_id.
        Assert.StartsWith("{\"level\":2,\"reffererInfo\":{\"src\":\"offerwall\",\"player_id\":\"p1\",", json, StringComparison.Ordinal);
        Assert.Contains("{\"name\":\"TotalLevelWon\",\"count\":1}", json, StringComparison.Ordinal);

        var (second, stdout, secondErr) = Run("--data-dir", dir, "--headless", "--autoplay", "right", "--max-levels", "1");
        Assert.True(second == 0, secondErr);
        Assert.Contains("autoplay: the start window reads \"Patient 2\"", GameProcess.PlayerLog(dir), StringComparison.Ordinal);
        Assert.StartsWith("levels_won=1 ", stdout.Trim(), StringComparison.Ordinal);

        var (listed, events, eventsErr) = Run("events", "--data-dir", dir, "--last", "100");
        Assert.True(listed == 0, eventsErr);
        // The first run won level 1, so a win at level 2 can only come from the resumed run.
        Assert.Contains("LevelWin level=2", events, StringComparison.Ordinal);
    }

    [Fact]
    public void Its_parquet_export_reads_back_as_the_same_rows_as_its_json_lines()
    {
        // Compiled ahead of time the Parquet writer has no JIT to fall back on.
        using var dir = GameProcess.TempDir();
        // Wrong replies make the run record failures as well as choices, which gives the export
        // more than one kind of event to carry.
        var (played, _, playErr) = Run("--data-dir", dir, "--headless", "--autoplay", "wrong", "--max-levels", "2");
        Assert.True(played == 0, playErr);
        var file = Path.Combine(dir, "events.parquet");

        // No game runs between the two exports, so both read the same stored events.
        var (exported, _, exportErr) = Run("events", "--data-dir", dir, "--format", "parquet", "--out", file);
        var (listed, jsonl, listErr) = Run("events", "--data-dir", dir, "--format", "jsonl");

        Assert.True(exported == 0, exportErr);
        Assert.True(listed == 0, listErr);
        // Each line becomes an id, a name and the raw text of its parameters. Raw text keeps
        // spacing and key order, so the Parquet column must hold the very same characters. The
        // tuple holds plain values and strings, which stay valid after the document is disposed.
        var expected = jsonl.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l =>
        {
            using var e = System.Text.Json.JsonDocument.Parse(l);
            return (e.RootElement.GetProperty("id").GetInt64(), e.RootElement.GetProperty("name").GetString(), e.RootElement.GetProperty("parameters").GetRawText());
        }).ToList();
        using var db = new DuckDB.NET.Data.DuckDBConnection("DataSource=:memory:");
        db.Open();
        using var cmd = db.CreateCommand();
        // A quote in the path is doubled for the SQL literal: o'neil becomes o''neil. SQL promises
        // no order without ORDER BY; the JSON lines are not sorted here, so they must already come
        // in id order.
        cmd.CommandText = $"SELECT id, name, parameters FROM read_parquet('{file.Replace("'", "''", StringComparison.Ordinal)}') ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(long, string?, string)>();
        while (r.Read())
        {
            rows.Add((r.GetInt64(0), r.GetString(1), r.GetString(2)));
        }
        // Two empty exports would also be equal, so this makes sure there are events to compare.
        Assert.Contains(expected, e => e.Item2 == "ReplyChosen" || e.Item2 == "LevelFailed");
        // Tuples compare by value, so a missing row, an extra one or a changed field fails.
        Assert.Equal(expected, rows);
    }

    [Fact]
    public void It_writes_a_save_from_json_reads_it_back_and_checks_the_content()
    {
        using var dir = GameProcess.TempDir();
        // The decoded text is compared with this string character by character, so it must keep
        // the field order and the compact spacing that the decoder writes. Its values are chosen
        // to differ from a new player's: level 4, sound off, one offer sent and one counter at 3.
        const string record = "{\"level\":4,\"reffererInfo\":{\"src\":\"offerwall\",\"player_id\":\"p9\",\"query\":\"src=offerwall&player_id=p9\",\"offerInform\":[{\"id\":5,\"status\":\"sent\"}],\"analyticsParametrs\":[{\"name\":\"TotalLevelWon\",\"count\":3}]},\"options\":{\"isPlaySound\":false,\"isPlayMusick\":true}}";
        var json = Path.Combine(dir, "record.json");
        var save = Path.Combine(dir, "UserData");
        File.WriteAllText(json, record);

        // Encoding and decoding are given the same passphrase explicitly, and no data directory.
        var (encoded, _, encodeErr) = Run("save", "encode", json, save, "--passphrase", "p1");
        Assert.True(encoded == 0, encodeErr);
        var (decoded, text, decodeErr) = Run("save", "decode", save, "--passphrase", "p1");
        Assert.True(decoded == 0, decodeErr);
        Assert.Equal(record, text.Trim());

        // Run without a path, so the program has to find the content that was unpacked with it.
        var (checkedContent, report, checkErr) = Run("check-content");
        Assert.True(checkedContent == 0, checkErr);
        Assert.Contains("content ok: 5 levels", report, StringComparison.Ordinal);
    }

    [WindowFact]
    public void It_opens_the_window_on_the_game()
    {
        using var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "first.png");
        var (code, _, err) = Run("--data-dir", dir, "--screenshot", png, "--frames", "1");
        // The exit code comes first: after a failed run there may be no picture to read, and the
        // error text says more.
        Assert.True(code == 0, $"exit {code}: {err}");
        FirstFrameTests.ShowsTheGame(PngReader.Read(png));
    }

    [Fact]
    public void TheArchiveHoldsTheProgramItsResourcesAndOnLinuxALauncherEntryAndNoDebugSymbols()
    {
        Assert.True(build.publishFailure == null, build.publishFailure);
        var folder = Path.Combine(build.unpacked, "quietbrook");
        // Paths are made relative and use forward slashes, so the same expected names work on
        // Windows too.
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).ToList();

        // Equality, not Contains: a second folder beside quietbrook would fail.
        Assert.Equal(["quietbrook"], Directory.GetDirectories(build.unpacked).Select(Path.GetFileName));
        Assert.Contains("Resources/config/Levels/Level1.json", files);
        Assert.Contains("Resources/textures/icon/quietbrook.png", files);
        Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".dbg", StringComparison.Ordinal));
        // The native program, its resources and a few native libraries; no runtimes of other platforms.
        Assert.InRange(new FileInfo(build.archive).Length, 1, 40L * 1024 * 1024);
        // The launcher files are looked for only in the Linux archive; elsewhere the checks above
        // are the whole test.
        if (OperatingSystem.IsLinux())
        {
            Assert.Contains("quietbrook.desktop", files);
            Assert.Contains("quietbrook.png", files);
            Assert.Contains("install.sh", files);
            var entry = File.ReadAllText(Path.Combine(folder, "quietbrook.desktop"));
            Assert.Contains("Name=Quietbrook", entry, StringComparison.Ordinal);
            Assert.Contains("Icon=quietbrook", entry, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void FromItsUnpackedFolderWithAnEmptyHomeItSaysItsVersionAndPlays()
    {
        using var home = GameProcess.TempDir();
        var fresh = EmptyHome(home);

        // Neither command gets --data-dir, so the program must choose its folder from the
        // environment alone.
        var (version, versionOut, versionErr) = GameProcess.RunProgram(build.executable, ["--version"], fresh, Limit);
        var (played, summary, playErr) = GameProcess.RunProgram(build.executable, ["--headless", "--autoplay", "right", "--max-levels", "1"], fresh, Limit);

        Assert.True(version == 0, versionErr);
        // The trailing space shows that something follows the name, without tying the test to one
        // version.
        Assert.StartsWith("quietbrook ", versionOut, StringComparison.Ordinal);
        Assert.True(played == 0, playErr);
        Assert.StartsWith("levels_won=1 ", summary.Trim(), StringComparison.Ordinal);
        // The progress went to the per-user folder of the empty home, nowhere else.
        Assert.Single(Directory.GetFiles(home, "UserData", SearchOption.AllDirectories));
    }

    [WindowFact]
    public void FromItsUnpackedFolderWithAnEmptyHomeItOpensTheWindowOnTheGame()
    {
        Assert.True(build.publishFailure == null, build.publishFailure);
        using var home = GameProcess.TempDir();
        var png = Path.Combine(home, "first.png");

        // The screenshot path is given outright, while the data folder is again left to the
        // program.
        var (code, _, err) = GameProcess.RunProgram(build.executable, ["--screenshot", png, "--frames", "1"], EmptyHome(home), Limit);

        Assert.True(code == 0, $"exit {code}: {err}");
        FirstFrameTests.ShowsTheGame(PngReader.Read(png));
    }

    [LinuxFact("the release's launcher entry and install.sh are for Linux desktops.")]
    public void ItsInstallScriptPutsTheLauncherEntryAndTheIconWhereTheDesktopLooks()
    {
        Assert.True(build.publishFailure == null, build.publishFailure);
        using var home = GameProcess.TempDir();
        var script = Path.Combine(build.unpacked, "quietbrook", "install.sh");

        // The script is started directly, not through a shell, so it must have kept its executable
        // bit and its first line must name an interpreter.
        var (code, _, err) = GameProcess.RunProgram(script, [], EmptyHome(home), Limit);

        Assert.True(code == 0, err);
        var entry = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "quietbrook.desktop"));
        // The entry must name the unpacked program by its full path, in quotes, so that a folder
        // with a space in its name still reads as one program.
        Assert.Contains($"Exec=\"{build.executable}\"", entry, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "quietbrook.png")));
        // The same script undoes its work, and needs the same home to find the entry it wrote.
        var (removed, _, removeErr) = GameProcess.RunProgram(script, ["--remove"], EmptyHome(home), Limit);
        Assert.True(removed == 0, removeErr);
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "quietbrook.desktop")));
    }

    /// <summary>The environment of a new machine's user: an empty home, none of the per-user folders set.</summary>
    private static Dictionary<string, string?> EmptyHome(string home) => new()
    {
        ["HOME"] = home,
        ["USERPROFILE"] = home,
        ["APPDATA"] = null,
        ["XDG_DATA_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
        ["QUIETBROOK_REFERRER"] = null,
    };
}
