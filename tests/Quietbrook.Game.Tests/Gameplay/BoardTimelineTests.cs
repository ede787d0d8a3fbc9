using System.Globalization;
using Quietbrook.Game.Core;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Gameplay;

/// <summary>
/// The conversation's timelines from the moment of the press, on the fixture scripts. The bar is
/// seen when it arrives, half a second after it is set; everything else is seen when it happens.
/// The buttons come once the patient's line has been typed (22 letters at 0.028 s: 0.616 s) and
/// never sooner than the pause; the lose window once the reply has been typed (24 at 0.012 s).
/// </summary>
public class BoardTimelineTests
{
    private const string Start = "mental:Hello, I am here to listen.";

    public static TheoryData<string, string[], string[]> Cases => new()
    {
        {
            "level begins",
            [$"0:{Start}", "0:captions:Right reply to line one.|Wrong reply to line one.", "1:patient:Patient one, line one.", "1.616:buttons:shown", "1:status:PLAY"],
            []
        },
        {
            "true answer, more to come",
            ["0:mental:Right reply to line one.", "0:buttons:hidden", "0:captions:Right reply to line two.|Wrong reply to line two.", "1:patient:Patient one, line two.", "2:buttons:shown"],
            ["window:WinLevel"]
        },
        {
            "true answer to the last line",
            ["0:mental:Right reply to line two.", "0:buttons:hidden", "1:patient:Patient one, the last line.", "3:event:LevelWin", "4.5:window:WinLevel"],
            ["buttons:shown", "captions:|"]
        },
        {
            "false answer, more to come",
            ["0:mental:Wrong reply to line one.", "0.5:bar:0.5", "0:captions:Right reply to line three.|Wrong reply to line three.", "1:patient:Patient one, line three.", "2:buttons:shown"],
            ["window:LooseLevel"]
        },
        {
            "false answer that fails",
            ["0:mental:Wrong reply to line two.", "0.5:bar:1", "0:event:LevelFailed", "0.288:window:LooseLevel"],
            ["patient:Patient one, line two.", "patient:Patient one, the last line.", "buttons:shown"]
        },
        {
            "continue",
            ["0:event:LevelContinue", "0.5:bar:0.5", "0:captions:Right reply to line two.|Wrong reply to line two.", "1:patient:Patient one, line two.", "2:buttons:shown"],
            ["window:WinLevel"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachStepComesAtItsSecond(string name, string[] expected, string[] never)
    {
        using var log = Log.Capture();
        using var w = new SceneWorld();
        var timeline = new Timeline(w, log);

        var t0 = Reach(name, w, timeline);
        // Long enough for the latest step expected (the win window waits out the closing line's reading pause).
        w.Run(Math.Max(3.6, expected.Max(e => double.Parse(e[..e.IndexOf(':')], CultureInfo.InvariantCulture)) + 0.6));

        foreach (var e in expected)
        {
            var colon = e.IndexOf(':');
            var second = double.Parse(e[..colon], CultureInfo.InvariantCulture);
            var what = e[(colon + 1)..];
            var at = timeline.FirstAfter(t0, what);
            Assert.True(at != null, $"{name}: never saw {what}; saw {string.Join(", ", timeline.seen.Where(s => s.time >= t0).Select(s => $"{s.time - t0:F3} {s.what}"))}");
            var late = at!.Value - t0;
            Assert.True(late >= second - 1e-6 && late <= second + 0.035, $"{name}: {what} came at {late:F3} s, not {second} s");
        }
        foreach (var n in never)
        {
            Assert.True(timeline.FirstAfter(t0, n) == null, $"{name}: saw {n}");
        }
    }

    /// <summary>Plays up to the moment of the case's press and returns that moment.</summary>
    private static double Reach(string name, SceneWorld w, Timeline timeline)
    {
        var begun = w.BeginLevel();
        if (name == "level begins")
        {
            return begun;
        }
        switch (name)
        {
            case "true answer, more to come":
                return Press(w, timeline, right: true);
            case "true answer to the last line":
                w.Answer(right: true);
                return Press(w, timeline, right: true);
            case "false answer, more to come":
                return Press(w, timeline, right: false);
            case "false answer that fails":
                w.Answer(right: true);
                return Press(w, timeline, right: false);
            case "continue":
                w.Answer(right: true);
                w.Answer(right: false);
                w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
                var t0 = w.now;
                w.game._GlobalEventDispatcher.dispatchEventWith(GameEvents.CONTINUE, false, null);
                timeline.Snapshot();
                return t0;
            default:
                throw new ArgumentException(name);
        }
    }

    private static double Press(SceneWorld w, Timeline timeline, bool right)
    {
        w.RunUntil(() => w.hud.buttonsShown, what: "the answer buttons");
        w.Step();
        var t0 = w.now;
        (right ? w.hud.rightButton : w.hud.wrongButton)!.m_OnClick.Invoke();
        timeline.Snapshot();
        return t0;
    }
}
