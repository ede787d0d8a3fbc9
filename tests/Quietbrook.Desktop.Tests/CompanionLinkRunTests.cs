using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The companion's store page, opened through the desktop's opener with the package id the settings name.</summary>
public class CompanionLinkRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // Linux's opener is xdg-open, found on PATH: a stand-in there writes down what it was asked to open.
    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_companion_package_id_setting_names_the_store_page_the_game_opens()
    {
        using var dir = GameProcess.TempDir();
        var environment = GameProcess.StandInOpener(dir, out var opened);

        var (code, _, err) = GameProcess.RunWith(environment, Limit, "--data-dir", dir, "--headless", "--frames", "200",
            "--scene", "Window:NoMoreLevels", "--press", "ButtonOtherGame@1", "--companion-package-id", "org.example.friend");

        Assert.True(code == 0, err);
        Assert.Contains("OPEN URL", GameProcess.PlayerLog(dir), StringComparison.Ordinal);
        // The opener runs on its own; give it a moment to write.
        for (var i = 0; i < 50 && !File.Exists(opened); i++)
        {
            Thread.Sleep(100);
        }
        Assert.Equal("market://details?id=org.example.friend", File.ReadAllText(opened).Trim());
    }
}
