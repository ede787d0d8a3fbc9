using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.Tests.Engine;

public sealed class PlayerLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qb-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Each_run_writes_player_log_and_keeps_the_previous_one_as_player_prev_log()
    {
        using (new PlayerLog(_dir, toStandardError: false))
        {
            Log.Info("first run line");
        }
        using (new PlayerLog(_dir, toStandardError: false))
        {
            Log.Warning("second run line");
        }
        using (new PlayerLog(_dir, toStandardError: false))
        {
            Log.Error("third run line");
        }

        var current = File.ReadAllText(Path.Combine(_dir, "player.log"));
        var previous = File.ReadAllText(Path.Combine(_dir, "player-prev.log"));
        Assert.Contains("third run line", current, StringComparison.Ordinal);
        Assert.DoesNotContain("second run line", current, StringComparison.Ordinal);
        Assert.Contains("second run line", previous, StringComparison.Ordinal);
        Assert.DoesNotContain("first run line", previous, StringComparison.Ordinal);
        Assert.Equal(["player-prev.log", "player.log"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_closed_log_takes_no_more_lines()
    {
        new PlayerLog(_dir, toStandardError: false).Dispose();
        Log.Info("after closing");

        Assert.DoesNotContain("after closing", File.ReadAllText(Path.Combine(_dir, "player.log")), StringComparison.Ordinal);
    }
}
