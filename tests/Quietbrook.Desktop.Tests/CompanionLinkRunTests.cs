using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>The companion's web page: the store's page for the package id the settings name, or the page a setting names; headless it is named in the log, never opened.</summary>
[Trait("Tier", "Process")]
public class CompanionLinkRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string Page = "https://journal.example.org/get?from=quietbrook";

    // Linux's opener is xdg-open, found on PATH: a stand-in there would write down what it was asked to open.
    [LinuxTheory]
    [InlineData("none", "https://play.google.com/store/apps/details?id=org.example.friend", "the store's web page")]
    [InlineData("option", Page, "the page the companionPageUrl setting names")]
    [InlineData("environment", Page, "the page the companionPageUrl setting names")]
    [InlineData("settings.json", Page, "the page the companionPageUrl setting names")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_companion_settings_name_the_web_page_the_game_opens(string source, string url, string which)
    {
        using var dir = GameProcess.TempDir();
        var environment = GameProcess.StandInOpener(dir, out var opened);
        List<string> args = ["--data-dir", dir, "--headless", "--frames", "200",
            "--scene", "Window:NoMoreLevels", "--press", "ButtonOtherGame@1", "--companion-package-id", "org.example.friend"];
        switch (source)
        {
            case "option":
                args.AddRange(["--companion-page", Page]);
                break;
            case "environment":
                environment["QUIETBROOK_COMPANION_PAGE"] = Page;
                break;
            case "settings.json":
                File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"companionPageUrl\":\"{Page}\"}}");
                break;
        }

        var (code, _, err) = GameProcess.RunWith(environment, Limit, [.. args]);

        Assert.True(code == 0, err);
        var log = GameProcess.PlayerLog(dir);
        Assert.Contains("OPEN URL", log, StringComparison.Ordinal);
        Assert.Contains($"Companion: opened {which}: {url}", log, StringComparison.Ordinal);
        // Headless, no other program starts: the log names the page, the desktop's opener never runs.
        Assert.Contains($"Headless run: {url} is not opened", log, StringComparison.Ordinal);
        Assert.False(File.Exists(opened));
    }
}
