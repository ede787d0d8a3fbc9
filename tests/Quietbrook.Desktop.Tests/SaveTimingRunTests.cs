/*
 * Runs the game twice on one data folder, without winning a level, and then decodes the save to
 * see whether the referrer given to the first run is still there.
 */
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>What the player has earned reaches the save when it changes, even in a run that wins no level.</summary>
[Trait("Tier", "Process")]
public sealed class SaveTimingRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly TestFolder _dir = GameProcess.TempDir();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void An_offer_wall_player_who_quits_before_winning_keeps_the_attribution_at_the_next_start()
    {
        var (first, _, firstErr) = GameProcess.Run(Limit, "--data-dir", _dir.path, "--headless", "--frames", "200", "--referrer", "src=offerwall&player_id=p1");
        Assert.True(first == 0, firstErr);
        // This run gets no referrer, so the attribution found below can only have come through the
        // save.
        var (second, _, secondErr) = GameProcess.Run(Limit, "--data-dir", _dir.path, "--headless", "--frames", "200");
        Assert.True(second == 0, secondErr);

        var (decoded, json, decodeErr) = GameProcess.Run(Limit, "save", "decode", Path.Combine(_dir.path, "UserData"), "--data-dir", _dir.path);

        Assert.True(decoded == 0, decodeErr);
        // Level 1 confirms that no win caused the write. Only the start of the record is compared,
        // up to the whole query.
        Assert.StartsWith("{\"level\":1,\"reffererInfo\":{\"src\":\"offerwall\",\"player_id\":\"p1\",\"query\":\"src=offerwall&player_id=p1\"", json, StringComparison.Ordinal);
    }
}
