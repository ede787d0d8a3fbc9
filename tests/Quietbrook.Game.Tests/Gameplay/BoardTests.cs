using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Gameplay;

public class BoardTests
{
    private static ButtonSound Settings(SceneWorld w) =>
        w.runtime.Find("SettingsButton")!.GetComponent<ButtonSound>()!;

    [Fact]
    public void AWinThatComesDueWhileTheOptionsAreOpenRunsWhenTheyClose()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: true);
        var lastAnswer = w.now;

        Assert.True(ScreenPresses.TryPress(Settings(w)));
        w.RunUntil(() => w.topPanel.shown, what: "the options to open");
        w.RunUntil(() => w.now - lastAnswer > WinWait + 0.2);

        // The wait is over, but the options are open: no win yet, and nothing lost.
        Assert.Equal(LevelStatus.PAUSE, w.board.levelStatus);
        Assert.True(w.board.winWaitsForPause);
        Assert.Equal(1, w.game.userData.level);
        Assert.DoesNotContain(w.Events(), e => e.StartsWith("LevelWin", StringComparison.Ordinal));

        Assert.True(ScreenPresses.TryPress(Settings(w)));
        w.RunUntil(() => w.Top?.name == FactoryPanel.WIN_LEVEL_PANEL, what: "the win window");

        Assert.False(w.topPanel.shown);
        Assert.Equal(LevelStatus.WIN, w.board.levelStatus);
        Assert.Equal(2, w.game.userData.level);
        Assert.Single(w.Events(), e => e == "LevelWin level=1");
        Assert.Null(w.board.currentLevel);
    }

    private const double WinWait = Board.WinDelay;

    [Fact]
    public void APauseThatEndsBeforeTheWaitLeavesTheWinToItsTime()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: true);
        var lastAnswer = w.now;
        var events = w.game._GlobalEventDispatcher;

        events.dispatchEventWith(BoardEvent.BOARD_PAUSE, false, null);
        w.Run(1);
        events.dispatchEventWith(BoardEvent.BOARD_REMOVE_PAUSE, false, null);
        w.Step();

        Assert.NotEqual(FactoryPanel.WIN_LEVEL_PANEL, w.Top?.name);
        w.RunUntil(() => w.Top?.name == FactoryPanel.WIN_LEVEL_PANEL, what: "the win window");
        Assert.InRange(w.now - lastAnswer, WinWait, WinWait + 0.05);
    }

    [Fact]
    public void AWinSavesTheNextLevelAndTheNextPatientBeginsAtOnceWithoutTheStartWindow()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: true);
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        var saved = Path.Combine(w.app.persistentDataPath, "UserData");
        var savedAt = File.GetLastWriteTimeUtc(saved);

        Assert.Contains("LevelWin level=1", w.Events());
        Assert.Equal(2, w.game.userData.level);
        Assert.True(File.Exists(saved));
        Assert.Equal("Patient 2", w.topPanel.level!.text);

        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(win)));
        w.RunUntil(() => w.hud.buttonsShown, what: "the next patient's first line");

        Assert.Null(w.Top);
        Assert.Equal(2, w.board.currentLevel!.level);
        var bubbles = Texts(w);
        Assert.Equal(new[] { "Hello, I am here to listen.", "Patient two, line one." }, bubbles);
        Assert.True(savedAt <= File.GetLastWriteTimeUtc(saved));
    }

    [Fact]
    public void GivingUpReplaysTheSameLevelFromItsStart()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        var before = w.Events().Count;

        Assert.True(ScreenPresses.TryPress(ScreenPresses.Buttons(lose)[^1]));
        w.RunUntil(() => w.hud.buttonsShown, what: "the first line again");

        Assert.Equal(new[] { "LevelReplay level=1", "LevelStart level=1" }, w.Events().Skip(before).Take(2));
        Assert.Equal(new[] { "Hello, I am here to listen.", "Patient one, line one." }, Texts(w));
        Assert.Equal(1, w.game.userData.level);
        Assert.Equal(2, w.game.userData.reffererInfo.getAnalyticsParametr("TotalLevelSeen")!.count);
    }

    [Fact]
    public void APlayerPastTheLastLevelSeesNoMoreLevelsAndNoLevelBegins()
    {
        using var w = new SceneWorld(level: 6);

        w.WaitForWindow(FactoryPanel.NO_LEVELS);
        w.Run(2);

        Assert.Equal(LevelStatus.LOAD, w.board.levelStatus);
        Assert.Empty(Texts(w));
        // The caption never names a patient past the last one.
        Assert.Equal("Patient 5", w.topPanel.level!.text);
    }

    [Fact]
    public void AMissingScriptIsReportedAndNothingBreaks()
    {
        using var w = new SceneWorld(level: 3);
        using var log = Log.Capture();

        w.BeginLevel();
        w.Run(2);

        Assert.Contains(log.Lines, l => l.Contains("no script for level 3", StringComparison.Ordinal));
        Assert.False(w.hud.buttonsShown);
    }

    private static List<string> Texts(SceneWorld w)
    {
        var content = w.chatPanel.content!.transform;
        var list = new List<string>();
        for (var i = 0; i < content.childCount; i++)
        {
            var o = content.GetChild(i).SceneObject;
            if (!o.destroyed)
            {
                list.Add(o.GetComponent<chatMessage>()!.messageText!.text);
            }
        }
        return list;
    }
}
