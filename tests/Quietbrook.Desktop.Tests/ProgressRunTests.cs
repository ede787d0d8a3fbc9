/*
 * Checks what is left in a data folder between runs of the executable, and what the game does when
 * the save or the folder itself is unusable. Each test gets its own folder, because xUnit builds a
 * new instance of the class for each case. Most runs go through PlayOneLevel, so two calls in one
 * test act as a first start and a later one. Results are read from the exit code, the summary on
 * stdout, the player log and the decoded save.
 */
using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>Progress kept across runs of the executable: what one run wins, the next one resumes.</summary>
[Trait("Tier", "Process")]
public sealed class ProgressRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Only the path is kept here, so Dispose has to delete the folder itself.
    /// </summary>
    private readonly string _dir = GameProcess.TempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int code, string stdout, string stderr) PlayOneLevel() =>
        GameProcess.Run(Limit, "--data-dir", _dir, "--headless", "--autoplay", "right", "--max-levels", "1");

    [Fact]
    public void A_won_level_is_saved_and_the_next_start_offers_the_next_patient()
    {
        var (first, _, firstErr) = PlayOneLevel();
        Assert.True(first == 0, firstErr);
        // The terminal shows warnings and errors; the log keeps every line.
        Assert.DoesNotContain("autoplay: the start window reads", firstErr, StringComparison.Ordinal);
        Assert.Contains("autoplay: the start window reads \"Patient 1\"", File.ReadAllText(Path.Combine(_dir, "player.log")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json")));

        var (decoded, json, decodeErr) = GameProcess.Run(Limit, "save", "decode", Path.Combine(_dir, "UserData"), "--data-dir", _dir);
        Assert.True(decoded == 0, decodeErr);
        // The save names the level to play next, so winning level 1 leaves 2.
        Assert.StartsWith("{\"level\":2,", json, StringComparison.Ordinal);
        Assert.Contains("{\"name\":\"TotalLevelWon\",\"count\":1}", json, StringComparison.Ordinal);

        var (second, stdout, secondErr) = PlayOneLevel();
        Assert.True(second == 0, secondErr);
        Assert.Contains("autoplay: the start window reads \"Patient 2\"", GameProcess.PlayerLog(_dir), StringComparison.Ordinal);
        // The summary counts this run alone: it says 1 although two levels have been won in the
        // folder.
        Assert.StartsWith("levels_won=1 ", stdout.Trim(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Levels below 1 go on at 1, so the bot wins Patient 1. Level 99 goes on at 6, one past the
    /// last level, so no start window opens and nothing is won.
    /// </summary>
    [Theory]
    [InlineData(0, "Patient 1", "levels_won=1 ")]
    [InlineData(-3, "Patient 1", "levels_won=1 ")]
    [InlineData(99, null, "levels_won=0 ")]
    public void A_saved_level_outside_the_levels_neither_stalls_the_game_nor_the_bot(int saved, string? startsAt, string summary)
    {
        var json = Path.Combine(_dir, "in.json");
        // The doubled braces are literal ones in an interpolated string; only the level varies
        // between cases.
        File.WriteAllText(json, $"{{\"level\":{saved},\"reffererInfo\":{{\"src\":null,\"player_id\":null,\"query\":null,\"offerInform\":[],\"analyticsParametrs\":[]}},\"options\":{{\"isPlaySound\":true,\"isPlayMusick\":true}}}}");
        var (encoded, _, encodeErr) = GameProcess.Run(Limit, "save", "encode", json, Path.Combine(_dir, "UserData"), "--data-dir", _dir);
        Assert.True(encoded == 0, encodeErr);

        var (code, stdout, err) = PlayOneLevel();

        Assert.True(code == 0, err);
        var log = GameProcess.PlayerLog(_dir);
        Assert.Contains($"The save holds level {saved}, which does not exist; the game goes on at level {(saved < 1 ? 1 : 6)}.", log, StringComparison.Ordinal);
        Assert.StartsWith(summary, stdout.Trim(), StringComparison.Ordinal);
        if (startsAt != null)
        {
            Assert.Contains($"autoplay: the start window reads \"{startsAt}\"", log, StringComparison.Ordinal);
        }
        else
        {
            // With no level left the run must still end with exit code 0, not wait until Limit.
            Assert.Contains("autoplay: stopped at NoMoreLevels", log, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_data_directory_that_is_a_file_is_said_once_in_plain_words_and_the_game_plays_on()
    {
        var notAFolder = Path.Combine(_dir, "data");
        // A file where the folder should be makes each write below it fail, whatever rights the
        // user running the test has.
        File.WriteAllText(notAFolder, "");

        var (code, stdout, err) = GameProcess.Run(Limit, "--data-dir", notAFolder, "--headless", "--autoplay", "right", "--max-levels", "1");

        Assert.True(code == 0, err);
        Assert.StartsWith("levels_won=1 ", stdout.Trim(), StringComparison.Ordinal);
        // Trimming removes the carriage return that Windows leaves, so whole lines can be
        // compared.
        var lines = err.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Single(lines, $"The data directory cannot be written, so progress will not be saved: {notAFolder} is a file, not a folder.");
        // Neither the log, nor the preferences, nor each save repeats it in the system's own words.
        Assert.DoesNotContain(lines, l => l.Contains("player.log could not be opened", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("Preferences could not be written", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("The file ", StringComparison.Ordinal));
        // The game must also leave the user's file as it was, not replace it with a folder or
        // write into it.
        Assert.Equal("", File.ReadAllText(notAFolder));
    }
}
