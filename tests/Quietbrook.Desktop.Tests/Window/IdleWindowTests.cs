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
        // Play at 1 s; the first patient line comes up about two seconds later and is typed in under
        // one; then nothing moves. Frame by frame (each typed frame a new picture, a still screen none,
        // hardly any frames while still) the game's pacing tests hold it on a clock they move; here
        // the real window shows that it paints what moves and waits while nothing does.
        var run = Stats(14);

        // A window that gains or loses the focus paints again, at once (another test's window on the
        // same display can take it): only a still scene the focus left alone must have painted nothing.
        var focusMoved = run.log.Contains("Window focused", StringComparison.Ordinal) || run.log.Contains("Window lost the focus", StringComparison.Ordinal);
        Assert.True(run.still > 5 || focusMoved, $"the last new picture was only {run.still} s before the end; player.log:\n{run.log}");
        // What moved was painted as it moved: seconds of it, each frame a tenth of a second of the
        // game's clock at most however busy the machine.
        Assert.True(run.presented >= 30, $"only {run.presented} new pictures in {run.frames} frames");
        // Waiting costs no frames: the frames that showed nothing new are few (a window that did not
        // wait would run some 500 of them at 60 a second).
        Assert.True(run.frames - run.presented < 200, $"{run.frames} frames, {run.presented} of them new pictures");
        Assert.True(run.presented <= run.frames);
    }

    [WindowFact]
    public void AStartWindowAtRestComesToRestAndAScriptedKeyStillStartsTheLevelAtOnce()
    {
        // The Start button's pulse plays a few cycles and rests: by 9 s nothing moves, and a key
        // pressed then must not wait for the next timer to be seen.
        using var dir = GameProcess.TempDir();
        var (code, stdout, stderr) = GameProcess.RunOnOwnScreen(Limit, "--data-dir", dir, "--scene", "Window:StartLevel", "--exit-after", "9", "--stats");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var rest = Regex.Match(stdout, @"presented=(\d+) still_s=([\d.]+)");
        Assert.True(rest.Success, stdout);
        Assert.True(double.Parse(rest.Groups[2].Value, CultureInfo.InvariantCulture) > 1.5, $"the start window still moved: {stdout}");

        using var played = GameProcess.TempDir();
        (code, _, stderr) = GameProcess.Run(Limit, "--data-dir", played, "--scene", "Main", "--press", "Key:Enter@9", "--exit-after", "15");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("Line 1_1: the correct reply is on the", GameProcess.PlayerLog(played), StringComparison.Ordinal);
    }

    private static (double still, long frames, long presented, string log) Stats(double seconds)
    {
        using var dir = GameProcess.TempDir();
        var (code, stdout, stderr) = GameProcess.RunOnOwnScreen(Limit, "--data-dir", dir, "--scene", "Main", "--press", "ButtonPlay@1",
                "--exit-after", seconds.ToString(CultureInfo.InvariantCulture), "--stats", "--seed", "7");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("--press:", stderr, StringComparison.Ordinal);
        var m = Regex.Match(stdout, @"^frames=(\d+) .* presented=(\d+) still_s=([\d.]+)$", RegexOptions.Multiline);
        Assert.True(m.Success, $"no stats line in: {stdout}");
        return (double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), GameProcess.PlayerLog(dir));
    }
}
