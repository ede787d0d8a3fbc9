using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>
/// The release build as the README publishes it, compiled ahead of time to native code: published
/// once for these tests, then played, saved and reloaded, since reflection and JSON behave there
/// as nowhere else.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    private static readonly TimeSpan PublishLimit = TimeSpan.FromMinutes(10);

    private readonly TestFolder _folder = new();

    public PublishedBuild()
    {
        var project = Path.Combine(TestFolder.RepositoryRoot(), "src", "Quietbrook.Desktop", "Quietbrook.Desktop.csproj");
        var output = Path.Combine(_folder, "publish");
        var (code, stdout, stderr) = GameProcess.RunProgram(
            "dotnet",
            ["publish", project, "-c", "Release", "-o", output, "-nologo", "-nodeReuse:false", "-p:UseSharedCompilation=false"],
            new Dictionary<string, string?>(),
            PublishLimit);
        publishFailure = code == 0 ? null : $"dotnet publish exited {code}:\n{stdout}\n{stderr}";
        executable = Path.Combine(output, OperatingSystem.IsWindows() ? "quietbrook.exe" : "quietbrook");
    }

    /// <summary>The published program.</summary>
    public string executable { get; }

    /// <summary>What the publish printed when it failed, or null.</summary>
    public string? publishFailure { get; }

    public void Dispose() => _folder.Dispose();
}

public sealed class PublishedBuildTests(PublishedBuild build) : IClassFixture<PublishedBuild>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        Assert.True(build.publishFailure == null, build.publishFailure);
        return GameProcess.RunProgram(build.executable, args, new Dictionary<string, string?>(), Limit);
    }

    [Fact]
    public void It_plays_a_level_saves_it_and_the_next_run_resumes_there()
    {
        using var dir = GameProcess.TempDir();
        var (first, _, firstErr) = Run("--data-dir", dir, "--headless", "--autoplay", "right", "--max-levels", "1", "--referrer", "src=offerwall&player_id=p1");
        Assert.True(first == 0, firstErr);

        var (decoded, json, decodeErr) = Run("save", "decode", Path.Combine(dir, "UserData"), "--data-dir", dir);
        Assert.True(decoded == 0, decodeErr);
        Assert.StartsWith("{\"level\":2,\"reffererInfo\":{\"src\":\"offerwall\",\"player_id\":\"p1\",", json, StringComparison.Ordinal);
        Assert.Contains("{\"name\":\"TotalLevelWon\",\"count\":1}", json, StringComparison.Ordinal);

        var (second, stdout, secondErr) = Run("--data-dir", dir, "--headless", "--autoplay", "right", "--max-levels", "1");
        Assert.True(second == 0, secondErr);
        Assert.Contains("autoplay: the start window reads \"Patient 2\"", GameProcess.PlayerLog(dir), StringComparison.Ordinal);
        Assert.StartsWith("levels_won=1 ", stdout.Trim(), StringComparison.Ordinal);

        var (listed, events, eventsErr) = Run("events", "--data-dir", dir, "--last", "100");
        Assert.True(listed == 0, eventsErr);
        Assert.Contains("LevelWin level=2", events, StringComparison.Ordinal);
    }

    [Fact]
    public void It_writes_a_save_from_json_reads_it_back_and_checks_the_content()
    {
        using var dir = GameProcess.TempDir();
        const string record = "{\"level\":4,\"reffererInfo\":{\"src\":\"offerwall\",\"player_id\":\"p9\",\"query\":\"src=offerwall&player_id=p9\",\"offerInform\":[{\"id\":5,\"status\":\"sent\"}],\"analyticsParametrs\":[{\"name\":\"TotalLevelWon\",\"count\":3}]},\"options\":{\"isPlaySound\":false,\"isPlayMusick\":true}}";
        var json = Path.Combine(dir, "record.json");
        var save = Path.Combine(dir, "UserData");
        File.WriteAllText(json, record);

        var (encoded, _, encodeErr) = Run("save", "encode", json, save, "--passphrase", "p1");
        Assert.True(encoded == 0, encodeErr);
        var (decoded, text, decodeErr) = Run("save", "decode", save, "--passphrase", "p1");
        Assert.True(decoded == 0, decodeErr);
        Assert.Equal(record, text.Trim());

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
        Assert.True(code == 0, $"exit {code}: {err}");
        FirstFrameTests.ShowsTheGame(PngReader.Read(png));
    }
}
