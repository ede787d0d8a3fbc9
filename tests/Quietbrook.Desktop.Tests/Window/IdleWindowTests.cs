using System.Globalization;
using System.Text.RegularExpressions;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>
/// A window showing a still scene puts no new picture on the screen and runs hardly any frames; a
/// line being typed is shown letter by letter.
/// </summary>
[Trait("Tier", "Process")]
public class IdleWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void AStillConversationPresentsNoNewFramesWhileATypingLineDoes()
    {
        // The first patient line comes up about two seconds after Play and is typed for three.
        var typing = Stats(4.5);
        var still = Stats(14);

        Assert.True(typing.still < 0.25, $"typing: the last new picture was {typing.still} s before the end");
        // A window that gains or loses the focus paints again, at once (another test's window on the
        // same display can take it): only a still scene the focus left alone must have painted nothing.
        var focusMoved = still.log.Contains("Window focused", StringComparison.Ordinal) || still.log.Contains("Window lost the focus", StringComparison.Ordinal);
        Assert.True(still.still > 5 || focusMoved, $"still: the last new picture was only {still.still} s before the end; player.log:\n{still.log}");
        // Waiting costs no frames: the still run ran few more than the one that ended while typing
        // (at 60 a second it would have run some 570 more).
        Assert.True(still.frames - typing.frames < 200, $"still: {still.frames} frames, typing: {typing.frames}");
        Assert.True(still.presented <= still.frames);
    }

    [WindowFact]
    public void AStartWindowAtRestComesToRestAndAScriptedKeyStillStartsTheLevelAtOnce()
    {
        // The Start button's pulse plays a few cycles and rests: by 9 s nothing moves, and a key
        // pressed then must not wait for the next timer to be seen.
        using var dir = GameProcess.TempDir();
        var (code, stdout, stderr) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", "Window:StartLevel", "--exit-after", "9", "--stats");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var rest = Regex.Match(stdout, @"presented=(\d+) still_s=([\d.]+)");
        Assert.True(rest.Success, stdout);
        Assert.True(double.Parse(rest.Groups[2].Value, CultureInfo.InvariantCulture) > 1.5, $"the start window still moved: {stdout}");

        using var played = GameProcess.TempDir();
        (code, _, stderr) = GameProcess.Run(Limit, "--data-dir", played, "--scene", "Main", "--press", "Key:Enter@9", "--exit-after", "15");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("Line 1_1: the correct reply is on the", GameProcess.PlayerLog(played), StringComparison.Ordinal);
    }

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
        var (code, stdout, stderr) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", "AdsDemo", "--exit-after", "4", "--stats");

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

    private static (double still, long frames, long presented, string log) Stats(double seconds)
    {
        using var dir = GameProcess.TempDir();
        var (code, stdout, stderr) = GameProcess.Run(Limit, "--data-dir", dir, "--scene", "Main", "--press", "ButtonPlay@1",
                "--exit-after", seconds.ToString(CultureInfo.InvariantCulture), "--stats", "--seed", "7");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("--press:", stderr, StringComparison.Ordinal);
        var m = Regex.Match(stdout, @"^frames=(\d+) .* presented=(\d+) still_s=([\d.]+)$", RegexOptions.Multiline);
        Assert.True(m.Success, $"no stats line in: {stdout}");
        return (double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), GameProcess.PlayerLog(dir));
    }
}
