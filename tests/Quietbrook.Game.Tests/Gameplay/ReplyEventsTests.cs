/*
 * Checks the analytics events a conversation leaves behind: one ReplyChosen per answer, with its
 * line, label, time and retry mark, among the level's own events. Play turns a string of letters
 * into answers and retries on the labelled fixture, and the tests read the result from the world's
 * event list. The ms value depends on frame timing, so the path test strips it before comparing
 * and a separate test measures it against the world's clock. The last test calls the event builder
 * directly, without a scene.
 */
using System.Text.RegularExpressions;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Game.UI;

namespace Quietbrook.Game.Tests.Gameplay;

public partial class ReplyEventsTests
{
    /// <summary>The fixture whose replies carry labels.</summary>
    internal static string Labelled => Path.Combine(AppContext.BaseDirectory, "Fixtures", "labelled");

    // Plays a path through level 1 of the labelled fixture: R a right reply, W a wrong one, C the
    // rewarded retry after a failure.
    internal static void Play(SceneWorld w, string path)
    {
        w.BeginLevel();
        foreach (var step in path)
        {
            if (step == 'C')
            {
                // What the lose window does once the rewarded video has paid out.
                var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
                // The event restarts the conversation but the window is closed separately, as the
                // next line does.
                w.game._GlobalEventDispatcher.dispatchEventWith(GameEvents.CONTINUE, false, null);
                lose.OnDeactivated(false);
                // The wait compares the window instance, so a later C in the same path cannot pick
                // up this lose window again in place of a new one.
                w.RunUntil(() => !ReferenceEquals(w.Top, lose), what: "the lose window to close");
                continue;
            }
            w.Answer(right: step == 'R');
            w.Step();
        }
    }

    /// <summary>
    /// Matches the time field with its leading space, so that removing it leaves "label=\"\"
    /// retry=0" with a single space between.
    /// </summary>
    [GeneratedRegex(" ms=[0-9]+")]
    private static partial Regex Ms();

    public static TheoryData<string, string[]> Paths => new()
    {
        {
            "RR",
            [
                "ReplyChosen level=1 line=1 right=1 label=\"reflection\" retry=0",
                "ReplyChosen level=1 line=2 right=1 label=\"open-question\" retry=0",
                "LevelWin level=1",
            ]
        },
        {
            // Line 3's replies are unlabelled: the label goes as empty text.
            "WW",
            [
                "ReplyChosen level=1 line=1 right=0 label=\"reassurance\" retry=0",
                "ReplyChosen level=1 line=3 right=0 label=\"\" retry=0",
                "LevelFailed level=1 line=3",
            ]
        },
        {
            "RWCR",
            [
                "ReplyChosen level=1 line=1 right=1 label=\"reflection\" retry=0",
                "ReplyChosen level=1 line=2 right=0 label=\"why-question\" retry=0",
                "LevelFailed level=1 line=2",
                "LevelContinue level=1",
                "ReplyChosen level=1 line=2 right=1 label=\"open-question\" retry=1",
                "LevelWin level=1",
            ]
        },
        {
            // The retry mark belongs to the line offered again, not to the lines after it.
            "WWCRR",
            [
                "ReplyChosen level=1 line=1 right=0 label=\"reassurance\" retry=0",
                "ReplyChosen level=1 line=3 right=0 label=\"\" retry=0",
                "LevelFailed level=1 line=3",
                "LevelContinue level=1",
                "ReplyChosen level=1 line=3 right=1 label=\"\" retry=1",
                "ReplyChosen level=1 line=2 right=1 label=\"open-question\" retry=0",
                "LevelWin level=1",
            ]
        },
        {
            "WRWCWCR",
            [
                "ReplyChosen level=1 line=1 right=0 label=\"reassurance\" retry=0",
                "ReplyChosen level=1 line=3 right=1 label=\"\" retry=0",
                "ReplyChosen level=1 line=2 right=0 label=\"why-question\" retry=0",
                "LevelFailed level=1 line=2",
                "LevelContinue level=1",
                "ReplyChosen level=1 line=2 right=0 label=\"why-question\" retry=1",
                "LevelFailed level=1 line=2",
                "LevelContinue level=1",
                "ReplyChosen level=1 line=2 right=1 label=\"open-question\" retry=1",
                "LevelWin level=1",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryReplyChosenIsRecordedWithItsLineLabelAndRetry(string path, string[] expected)
    {
        using var w = new SceneWorld(Labelled);

        Play(w, path);
        // Paths ending in R finish the level, but LevelWin is recorded some time after the last
        // reply, so the list is read only once it is there.
        if (path.EndsWith('R'))
        {
            w.RunUntil(() => w.Events().Contains("LevelWin level=1"), what: "the win");
        }

        // Only reply and level events are compared, in recorded order. LevelStart is left out, so
        // the expected lists begin with the first reply.
        var events = w.Events()
            .Where(e => e.StartsWith("Reply", StringComparison.Ordinal) || e.StartsWith("Level", StringComparison.Ordinal))
            .Where(e => !e.StartsWith("LevelStart", StringComparison.Ordinal))
            .Select(e => Ms().Replace(e, ""))
            .ToArray();
        Assert.Equal(expected, events);
        // Every reply event carries its time, between label and retry.
        Assert.All(w.Events().Where(e => e.StartsWith("ReplyChosen", StringComparison.Ordinal)),
            e => Assert.Matches("\" ms=[0-9]+ retry=", e));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.5)]
    [InlineData(7.25)]
    public void AReplysTimeIsCountedFromTheRepliesBeingShownToTheChoice(double hesitation)
    {
        using var w = new SceneWorld(Labelled);
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsShown, what: "the answer buttons");
        var shown = w.now;
        // The world runs in whole frames, so the time really waited can pass the hesitation asked
        // for; the clock is read again afterwards and the expected ms comes from the two readings.
        w.Run(hesitation);
        var chosen = w.now;

        w.hud.rightButton!.m_OnClick.Invoke();

        var ms = (long)Math.Round((chosen - shown) * 1000.0);
        // A check on the test's own wait: for 1.5 s the measured time must lie from 1499 to 1540
        // ms, before it is used to match the event exactly.
        Assert.InRange(ms, (long)(hesitation * 1000) - 1, (long)(hesitation * 1000) + 40);
        Assert.Single(w.Events(), e => e == $"ReplyChosen level=1 line=1 right=1 label=\"reflection\" ms={ms} retry=0");
    }

    /// <summary>
    /// A label is sent only when it matches a known one exactly. Case counts, so "Reflection" goes
    /// as empty text, as do null and free text, which keeps wording such as a name out of the
    /// event.
    /// </summary>
    [Theory]
    [InlineData("reflection", "reflection")]
    [InlineData("missed-risk", "missed-risk")]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Reflection", "")]
    [InlineData("my name is Ann", "")]
    public void AReplyEventCarriesOnlyALabelFromTheVocabulary(string? label, string sent)
    {
        var p = AnalyticsEvents.Reply(3, 7, right: false, label, ms: 1200, retry: true);

        // The order of the parameters is checked too, along with the flags written as 0 or 1:
        // right: false gives right=0 and retry: true gives retry=1.
        Assert.Equal(["level=3", "line=7", "right=0", $"label=\"{sent}\"", "ms=1200", "retry=1"], p.Select(x => x.ToString()));
    }
}
