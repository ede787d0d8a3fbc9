namespace Quietbrook.Desktop.Tests.Window;

/// <summary>The save read during the title card and the preferences written off the main thread, in the window, through the executable.</summary>
[Trait("Tier", "Process")]
public sealed class StorageWindowRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void A_returning_players_save_read_during_the_title_card_resumes_and_the_windows_last_preferences_reach_the_disk()
    {
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "save", "level4_sound_off.sav"), Path.Combine(_dir.path, "UserData"));

        // Enter answers the consent window the returning player had not answered yet.
        var (code, _, stderr) = GameProcess.Run(Limit, "--data-dir", _dir.path, "--frames", "400", "--press", "Key:Enter@4.5");

        Assert.True(code == 0, stderr);
        var log = GameProcess.PlayerLog(_dir.path);
        Assert.Contains("Start window: Patient 4.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("could not be", log, StringComparison.Ordinal);
        // The sound switch from the save and the window's place, asked for last as the window
        // closed, are in the file once the program has ended.
        var prefs = File.ReadAllText(Path.Combine(_dir.path, "prefs.json"));
        Assert.Contains("\"IsPlaySnd\": 0", prefs, StringComparison.Ordinal);
        Assert.Contains("\"WindowGeometry\": ", prefs, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_dir.path, ".*.tmp"));
    }
}
