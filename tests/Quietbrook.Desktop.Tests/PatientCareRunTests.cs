using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>What the game promises a player about hard conversations, driven through the executable.</summary>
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
        for (var i = 0; i < 50 && !File.Exists(opened); i++)
        {
            Thread.Sleep(100);
        }
        Assert.Equal("https://findahelpline.com", File.ReadAllText(opened).Trim());
    }
}
