using System.Text.Json;
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>What the game promises a player about hard conversations, driven through the executable.</summary>
[Trait("Tier", "Process")]
public class PatientCareRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [Fact]
    public void The_next_patient_is_met_through_the_start_window_with_its_content_note()
    {
        using var dir = GameProcess.TempDir();

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "right", "--max-levels", "2");

        Assert.True(code == 0, err);
        var log = File.ReadAllLines(Path.Combine(dir, "player.log"));
        var starts = log.Where(l => l.Contains("Start window: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, starts.Count);
        Assert.EndsWith("Start window: Patient 1.", starts[0], StringComparison.Ordinal);
        Assert.EndsWith("Start window: Patient 2, with its content note.", starts[1], StringComparison.Ordinal);
    }

    // The shipped texts and scripts, as the program beside the tests reads them.
    private static readonly string Config = Path.Combine(AppContext.BaseDirectory, "Resources", "config");

    private static string Said(string who, string text) => $"the {who}'s \"{text}\"";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_failing_reply_is_answered_before_the_lose_window_and_the_video_brings_the_line_back_after_a_bridge(int level)
    {
        using var dir = GameProcess.TempDir();
        SaveAtLevel(dir, level);

        var (code, _, err) = GameProcess.Run(Limit, "--data-dir", dir, "--headless", "--autoplay", "wrong", "--max-levels", "1");

        Assert.True(code == 0, err);
        // Wrong at every line: the script's wrong turns lead to the line whose wrong reply fails.
        var texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(Config, "Localization", "Local_English.json"))).RootElement;
        var lines = JsonDocument.Parse(File.ReadAllText(Path.Combine(Config, "Levels", $"Level{level}.json"))).RootElement
            .GetProperty("questions").EnumerateArray()
            .ToDictionary(q => q.GetProperty("id").GetInt32(), q => q.GetProperty("falseAnswer").GetInt32());
        var failing = 1;
        while (lines[failing] != -2)
        {
            failing = lines[failing];
        }
        string Text(string key) => texts.GetProperty(key).GetString()!;
        var key = level + "_" + failing;
        var log = File.ReadAllLines(Path.Combine(dir, "player.log"));
        var loses = log.Where(l => l.StartsWith("autoplay: the lose window opens after ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, loses.Count);
        Assert.All(loses, l => Assert.EndsWith(Said("counsellor", Text(key + "f")) + ", then " + Said("patient", Text(key + "r")), l, StringComparison.Ordinal));
        var again = Assert.Single(log, l => l.StartsWith("autoplay: after the video the replies come again after ", StringComparison.Ordinal));
        Assert.EndsWith(Said("counsellor", Text("retry_message")) + ", then " + Said("patient", Text(key)), again, StringComparison.Ordinal);
    }

    // A save that resumes at the given level, written by the program's own save command, of a
    // player who has answered the ads question (else it is asked again before the start window).
    private static void SaveAtLevel(string dir, int level)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"npa\": 1}");
        var record = Path.Combine(dir, "record.json");
        File.WriteAllText(record, "{\"level\":" + level + ",\"reffererInfo\":{\"src\":null,\"player_id\":null,\"query\":null,"
            + "\"offerInform\":[],\"analyticsParametrs\":[]},\"options\":{\"isPlaySound\":true,\"isPlayMusick\":true}}");
        var (encoded, _, encodeErr) = GameProcess.Run(Limit, "save", "encode", record, Path.Combine(dir, "UserData"), "--data-dir", dir);
        Assert.True(encoded == 0, encodeErr);
    }

    // Patient 1's conversation has no content note, patient 2's has: only its start window leads to real help.
    [LinuxTheory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_start_window_of_a_patient_with_a_content_note_leads_to_the_helplines(int level, bool offered)
    {
        using var dir = GameProcess.TempDir();
        SaveAtLevel(dir, level);
        var environment = GameProcess.StandInOpener(dir, out var opened);

        // No app-open ad comes between the loader and the start window.
        var (code, _, err) = GameProcess.RunWith(environment, Limit, "--data-dir", dir, "--headless", "--ads", "nofill", "--frames", "900",
            "--press", "ButtonSupport@8,ButtonHelpline@9");

        Assert.True(code == 0, err);
        var log = GameProcess.PlayerLog(dir);
        Assert.Contains($"Start window: Patient {level}", log, StringComparison.Ordinal);
        Assert.Equal(!offered, log.Contains("--press: no button 'ButtonSupport' could be pressed", StringComparison.Ordinal));
        // Headless, the link is named in the log and no other program starts.
        Assert.Equal(offered, log.Contains("Headless run: https://findahelpline.com is not opened", StringComparison.Ordinal));
        Assert.False(File.Exists(opened));
    }

    // Linux's opener is xdg-open, found on PATH: a stand-in there writes down what it was asked to open.
    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_support_windows_helpline_button_opens_the_directory_of_helplines()
    {
        using var dir = GameProcess.TempDir();
        var environment = GameProcess.StandInOpener(dir, out var opened);

        var (code, _, err) = GameProcess.RunWith(environment, Limit, "--data-dir", dir, "--headless", "--frames", "200",
            "--scene", "Window:Support", "--press", "ButtonHelpline@1");

        Assert.True(code == 0, err);
        Assert.Contains("Headless run: https://findahelpline.com is not opened", GameProcess.PlayerLog(dir), StringComparison.Ordinal);
        Assert.False(File.Exists(opened));
    }
}
