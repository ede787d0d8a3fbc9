namespace Quietbrook.Desktop.Tests.Window;

/// <summary>Runs of the executable that need no window.</summary>
public class CommandLineRunTests
{
    [Fact]
    public void HeadlessStatsStillWork()
    {
        using var dir = GameProcess.TempDir();

        var (code, stdout, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--headless", "--frames", "90", "--stats");

        Assert.True(code == 0, err);
        Assert.Contains("frames=90", stdout, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--screenshot", "")]
    public void BadOptionsFailWithAOneLineMessage(string option, string value)
    {
        using var dir = GameProcess.TempDir();

        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, option, value);

        Assert.Equal(1, code);
        Assert.Contains($"quietbrook: option {option}", err, StringComparison.Ordinal);
    }
}
