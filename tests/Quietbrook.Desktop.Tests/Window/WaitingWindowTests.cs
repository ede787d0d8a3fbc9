using System.Globalization;
using System.Text.RegularExpressions;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// A window that waits while nothing moves still wakes for its timers and for each ad answer, on
/// time. (Apart from the still screens' tests, so that the two classes' windows run side by side.)
/// </summary>
[Trait("Tier", "Process")]
public class WaitingWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void AWaitingWindowKeepsItsTimers()
    {
        // The title card waits 3 s and the ad network answers after its latency, both while nothing
        // moves on screen: the window must wake for them on time, not at the next input. The answer
        // comes about 5 s in; on a busy machine the loading before it takes longer.
        using var dir = GameProcess.TempDir();
        var (code, stdout, stderr) = GameProcess.Run(Limit, "--data-dir", dir, "--exit-after", "14", "--stats");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var log = File.ReadAllText(Path.Combine(dir, "player.log"));
        Assert.True(log.Contains("InitDatabase", StringComparison.Ordinal) && log.Contains("Ad answer #2: native unit", StringComparison.Ordinal), log);
        var frames = long.Parse(Regex.Match(stdout, @"^frames=(\d+) ", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        // At the steady rate 14 s would be 840 frames.
        Assert.True(frames < 420, $"{frames} frames in 14 s: the window did not wait");
    }

    [WindowFact]
    public void AWaitingWindowWakesForEachAdAnswer()
    {
        // The demo loads every format at once and then stands still; the network answers after its
        // latencies (seven answers between 0.75 s and 1.27 s with the default seed), on its own clock,
        // and each answer changes the status line: the window wakes for them, not at the end. A busy
        // machine may hand over answers that lie close together in one frame, so what is held is when
        // the last new picture came (on the game's clock, as --exit-after counts): with the answers,
        // long before the end and not before the first answer.
        using var dir = GameProcess.TempDir();
        var (code, stdout, stderr) = GameProcess.RunOnOwnScreen(Limit, "--data-dir", dir, "--scene", "AdsDemo", "--exit-after", "4", "--stats");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var m = Regex.Match(stdout, @"^frames=(\d+) .* presented=(\d+) still_s=([\d.]+)$", RegexOptions.Multiline);
        Assert.True(m.Success, $"no stats line in: {stdout}");
        var frames = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frames, 3, 120);
        Assert.InRange(long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), 2, frames);
        // A window that woke only at the end would show the answers in its last frame (0 s still); one
        // that never showed them would have been still since its first frames. A window that gains or
        // loses the focus paints again (another test's window on the same display can take it).
        var still = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        var log = GameProcess.PlayerLog(dir);
        var focusMoved = log.Contains("Window focused", StringComparison.Ordinal) || log.Contains("Window lost the focus", StringComparison.Ordinal);
        Assert.True(still <= 3.25 && (still >= 0.5 || focusMoved), $"the last new picture was {still} s before the end; player.log:\n{log}");
    }
}
