using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The last window's ways on, through the executable, after the bot has heard every patient.</summary>
[Trait("Tier", "Process")]
public sealed class EndingRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly TestFolder _dir = new();

    public EndingRunTests()
    {
        var (code, stdout, err) = Run("--autoplay", "right");
        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=5 ", stdout.Trim(), StringComparison.Ordinal);
    }

    public void Dispose() => _dir.Dispose();

    // The log as the terminal and player.log have it (a quieter terminal keeps the file whole).
    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var (code, stdout, err) = GameProcess.RunWith(new Dictionary<string, string?> { ["QUIETBROOK_REFERRER"] = null, ["QUIETBROOK_OFFER_SERVER"] = null },
            Limit, ["--data-dir", _dir, "--headless", "--ads-latency", "0", .. args]);
        var log = Path.Combine(_dir, "player.log");
        return (code, stdout, err + (File.Exists(log) ? File.ReadAllText(log) : ""));
    }

    private string SavedLevel()
    {
        var (code, stdout, err) = GameProcess.Run(Limit, "save", "decode", Path.Combine(_dir, "UserData"));
        Assert.True(code == 0, err);
        return stdout[..stdout.IndexOf(',', StringComparison.Ordinal)];
    }

    [Fact]
    public void The_last_window_reads_a_past_conversation_and_starts_again_from_patient_1_keeping_the_finished_save()
    {
        // Enter closes the returning player's app-open ad; Escape closes the review, then the list;
        // Patient 1 is met again through the start window.
        var (code, _, err) = Run("--frames", "1200", "--press",
            "Key:Enter@4.5,ButtonReadAgain@6.5,ButtonPatient2@8,Key:Escape@9.5,Key:Escape@11,ButtonStartAgain@12.5,ButtonPlay@14.5");

        Assert.True(code == 0, err);
        Assert.DoesNotContain("--press: no button", err, StringComparison.Ordinal);
        var replay = err.IndexOf("Line 1_1: ", StringComparison.Ordinal);
        Assert.True(replay >= 0, err);
        Assert.Equal("{\"level\":6", SavedLevel());
    }

    [Fact]
    public void The_last_window_leaves_the_game()
    {
        var (code, _, err) = Run("--frames", "1200", "--press", "Key:Enter@4.5,ButtonLeave@6.5");

        Assert.True(code == 0, err);
        Assert.Contains("Leaving the game from the last window.", err, StringComparison.Ordinal);
    }
}
