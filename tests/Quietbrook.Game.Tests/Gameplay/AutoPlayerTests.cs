/*
 * Lets the AutoPlay bot play the shipped conversations in a SceneWorld and checks where it stops
 * and what it leaves behind. The AutoPlay object is both the setting handed to the world and the
 * result read afterwards: a test runs until play.finished, then compares its tally with the user
 * data, the events, the log or the open window. The last tests need no world and check only the
 * reading of mode names and the summary line.
 */
using Quietbrook.Game.Content;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.UI;

namespace Quietbrook.Game.Tests.Gameplay;

/// <summary>The player bot on the shipped conversations.</summary>
public class AutoPlayerTests
{
    [Fact]
    public void RightRepliesWinAllFiveLevelsAndEndAtNoMoreLevels()
    {
        var play = new AutoPlay(AutoPlayMode.Right);
        using var w = new SceneWorld(TestGame.ShippedResources, autoplay: play);
        // Gathered with |= over the run, so a single frame in which the window could have slept is
        // enough to fail.
        var waitedWhilePlaying = false;

        w.RunUntil(() =>
        {
            // The bot's pauses are its own clock: a window must run every frame while it plays.
            waitedWhilePlaying |= !play.finished && w.runtime.SecondsToNextFrame() > 0;
            return play.finished;
        }, seconds: 900, what: "the bot to finish");

        Assert.False(waitedWhilePlaying);

        Assert.Equal(AutoPlay.EndedByNoMoreLevels, play.endedBy);
        Assert.Equal(5, play.levelsWon);
        Assert.Equal(0, play.levelsFailed);
        // The fifth win still advances the level, so the player ends one past the last patient.
        Assert.Equal(6, w.game.userData.level);
        Assert.Equal(FactoryPanel.NO_LEVELS, w.Top?.Name);
        // Compares the numbers in order, so a level won twice, skipped or out of turn fails.
        Assert.Equal(new[] { 1L, 2, 3, 4, 5 }, w.Events().Where(e => e.StartsWith("LevelWin ", StringComparison.Ordinal)).Select(e => long.Parse(e["LevelWin level=".Length..])));
        Assert.True(play.lines >= 5);
    }

    [Fact]
    public void EveryPatientIsMetThroughTheirStartWindowAndFranksCarriesItsContentNote()
    {
        var play = new AutoPlay(AutoPlayMode.Right);
        using var log = Platform.Engine.Log.Capture();
        using var w = new SceneWorld(TestGame.ShippedResources, autoplay: play);
        // Has to be caught while the window is up, because it is long closed when the bot
        // finishes; ??= keeps the first note seen.
        string? franksNote = null;
        w.afterStep = () =>
        {
            if (w.Top is StartLevelPanel start && w.game.userData.level == 2)
            {
                franksNote ??= start.SceneObject.GetComponentInChildren<PatientIntro>()?.note?.Value;
            }
        };

        w.RunUntil(() => play.finished, seconds: 900, what: "the bot to finish");

        var starts = log.Lines.Where(l => l.StartsWith("Start window: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, starts.Count);
        // The log keeps the order of the windows, so index 1 is the second patient.
        Assert.Equal("Start window: Patient 2, with its content note.", starts[1]);
        Assert.Equal(w.game.localization.findText("2_note"), franksNote);
        Assert.Contains("suicide", franksNote, StringComparison.Ordinal);
        Assert.Equal(5, w.Events().Count(e => e.StartsWith("LevelStart ", StringComparison.Ordinal)));
    }

    [Fact]
    public void WrongRepliesFailLevelOneAndTheLoseWindowSaysAdsAreUnavailable()
    {
        // A failed level counts towards maxLevels as well: with none won and one failed the bot
        // still ends by that limit.
        var play = new AutoPlay(AutoPlayMode.Wrong, maxLevels: 1);
        using var w = new SceneWorld(TestGame.ShippedResources, autoplay: play);

        w.RunUntil(() => play.finished, seconds: 120, what: "the bot to finish");

        Assert.Equal(AutoPlay.EndedByMaxLevels, play.endedBy);
        Assert.Equal(0, play.levelsWon);
        Assert.Equal(1, play.levelsFailed);
        Assert.Equal(1, w.game.userData.level);
        Assert.Contains(play.notices, n => n == "Ads are temporarily unavailable You can start the conversation over.");
        var events = w.Events();
        // The failure names the line whose reply failed: which one follows the content.
        Assert.Single(events, e => e.StartsWith("LevelFailed level=1 line=", StringComparison.Ordinal));
        Assert.Contains("LevelReplay level=1", events);
        Assert.DoesNotContain(events, e => e.StartsWith("LevelWin", StringComparison.Ordinal));
    }

    [Fact]
    public void ARandomBotStopsAfterItsNumberOfLevels()
    {
        var play = new AutoPlay(AutoPlayMode.Random, maxLevels: 3);
        // The random values are given, so the bot's choices do not change from run to run.
        using var w = new SceneWorld(TestGame.ShippedResources, autoplay: play, randoms: [0.1f, 0.9f, 0.35f, 0.6f, 0.8f]);

        w.RunUntil(() => play.finished, seconds: 900, what: "the bot to finish");

        Assert.Equal(3, play.levelsPlayed);
        Assert.Equal(AutoPlay.EndedByMaxLevels, play.endedBy);
    }

    [Theory]
    [InlineData("right", AutoPlayMode.Right)]
    [InlineData("wrong", AutoPlayMode.Wrong)]
    [InlineData("random", AutoPlayMode.Random)]
    public void ModesAreReadByName(string name, AutoPlayMode mode) => Assert.Equal(mode, AutoPlay.ParseMode(name));

    [Fact]
    public void AnUnknownModeIsRefusedWithAOneLineMessage()
    {
        var e = Assert.Throws<ArgumentException>(() => AutoPlay.ParseMode("best"));
        // The exact match also rules out a parameter name on the exception, which .NET would
        // append to the message.
        Assert.Equal("option --autoplay needs right, wrong or random, not 'best'", e.Message);
    }

    [Fact]
    public void TheSummaryLineNamesTheTally()
    {
        var play = new AutoPlay(AutoPlayMode.Right) { };

        // The bot has not played, so the tally is all zeros; the time comes from the argument and
        // is written with three decimals.
        Assert.Equal("levels_won=0 levels_failed=0 lines=0 ads=0 sim_s=12.500", play.Summary(12.5));
    }
}
