using System.Globalization;
using System.Text.RegularExpressions;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>--stats in the window prints one line of frame figures that add up.</summary>
[Trait("Tier", "Process")]
public class WindowStatsTests
{
    [WindowFact]
    public void AWindowRunWithStatsPrintsItsFrameFigures()
    {
        var dir = GameProcess.TempDir();
        try
        {
            var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", dir, "--frames", "90", "--stats");

            Assert.True(code == 0, $"exit {code}: {stderr}");
            var m = Regex.Match(stdout, @"^frames=(\d+) wall_s=([\d.]+) cpu_ms_per_frame=([\d.]+) alloc_bytes_per_frame=(\d+) gc0=(\d+) gc1=(\d+) gc2=(\d+) peak_mib=([\d.]+) presented=(\d+) still_s=([\d.]+)$", RegexOptions.Multiline);
            Assert.True(m.Success, $"no stats line in: {stdout}");
            Assert.Equal("90", m.Groups[1].Value);
            var wall = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            // 90 frames at 60 a second take a second and a half at least.
            Assert.InRange(wall, 1.4, 60);
            Assert.True(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) > 0);
            // The game and its window take more than a few MiB; the line must not read the wrong counter.
            Assert.InRange(double.Parse(m.Groups[8].Value, CultureInfo.InvariantCulture), 30, 4096);
            // A run that counts its frames shows every one of them.
            Assert.Equal("90", m.Groups[9].Value);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void AOneFrameRunSaysWhatItDidNotZeros()
    {
        var dir = GameProcess.TempDir();
        try
        {
            var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", dir, "--frames", "1", "--stats");

            Assert.True(code == 0, $"exit {code}: {stderr}");
            var m = Regex.Match(stdout, @"^frames=(\d+) .* alloc_bytes_per_frame=(\d+) .* presented=(\d+) ", RegexOptions.Multiline);
            Assert.True(m.Success, $"no stats line in: {stdout}");
            Assert.Equal("1", m.Groups[1].Value);
            // The first frame composes the title card: it allocates, and it is shown.
            Assert.True(long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 0, stdout);
            Assert.Equal("1", m.Groups[3].Value);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
