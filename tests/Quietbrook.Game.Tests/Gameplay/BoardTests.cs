/*
 * Plays conversations on the Board in a SceneWorld and checks the level status, the saved data,
 * the chat, the windows and the events. In the fixture two right answers win level 1: after
 * Board.WinDelay the win is recorded and saved, the closing line stays for its ReadingPause, and
 * then the win window opens. Its main button leads to the next patient's start window, which
 * BeginLevel closes. A wrong reply to line two leads to the lose window, from which the level is
 * continued or replayed. Tests act by real presses or by dispatching events on the game's
 * dispatcher, and Texts reads the chat.
 */
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Skills;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.Tests.Gameplay;

public class BoardTests
{
    /// <summary>
    /// The same button opens and closes the options, so the test presses it twice.
    /// </summary>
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
        // Goes 0.2 s past the moment the win was due, so the checks below see a win held back and
        // not one still to come.
        w.RunUntil(() => w.now - lastAnswer > WinWait + 0.2);

        // The wait is over, but the options are open: no win yet, and nothing lost.
        Assert.Equal(LevelStatus.PAUSE, w.board.levelStatus);
        // This flag carries the win across the pause: the wait has run out, and closing the
        // options is what lets the win happen.
        Assert.True(w.board.winWaitsForPause);
        Assert.Equal(1, w.game.userData.level);
        Assert.DoesNotContain(w.Events(), e => e.StartsWith("LevelWin", StringComparison.Ordinal));

        Assert.True(ScreenPresses.TryPress(Settings(w)));
        w.RunUntil(() => w.Top?.Name == FactoryPanel.WIN_LEVEL_PANEL, what: "the win window");

        Assert.False(w.topPanel.shown);
        Assert.Equal(LevelStatus.WIN, w.board.levelStatus);
        Assert.Equal(2, w.game.userData.level);
        Assert.Single(w.Events(), e => e == "LevelWin level=1");
        // The board has let go of the won level by the time its window is up.
        Assert.Null(w.board.currentLevel);
    }

    private const double WinWait = Board.WinDelay;

    /// <summary>
    /// The cases fit 40 characters a second, held between 1.5 and 4 seconds: 60 / 40 = 1.5, 100 /
    /// 40 = 2.5, and 400 / 40 = 10 is held to 4. An empty line still gets the 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5)]
    [InlineData(60, 1.5)]
    [InlineData(100, 2.5)]
    [InlineData(400, 4.0)]
    public void AClosingLineIsLeftToBeReadLongerTheLongerItIs(int characters, double seconds) =>
        Assert.Equal(seconds, Board.ReadingPause(new string('a', characters)), 3);

    [Fact]
    public void TheClosingLineStaysOnItsOwnForItsReadingPauseBeforeTheWinWindow()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: true);
        w.RunUntil(() => w.Events().Contains("LevelWin level=1"), what: "the win");
        var won = w.now;

        // Stops a tenth of a second before the pause ends, when the win is already recorded but no
        // window may be open.
        w.Run(Board.ReadingPause(w.chatPanel.lastWords) - 0.1);
        Assert.Null(w.Top);
        Assert.Equal("Patient one, the last line.", w.chatPanel.lastWords);
        // The saved level has moved on to 2 with the win, but the bar keeps the patient whose
        // words are still on screen.
        Assert.Equal("Patient 1", w.topPanel.level!.Value);
        w.RunUntil(() => w.Top?.Name == FactoryPanel.WIN_LEVEL_PANEL, what: "the win window");
        Assert.InRange(w.now - won, Board.ReadingPause(w.chatPanel.lastWords), Board.ReadingPause(w.chatPanel.lastWords) + 0.05);
    }

    [Fact]
    public void APauseThatEndsBeforeTheWaitLeavesTheWinToItsTime()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: true);
        var lastAnswer = w.now;
        var events = w.game._GlobalEventDispatcher;

        // Dispatched directly, without the options panel, so the length of the pause is exactly
        // the second run below.
        events.dispatchEventWith(BoardEvent.BOARD_PAUSE, false, null);
        w.Run(1);
        events.dispatchEventWith(BoardEvent.BOARD_REMOVE_PAUSE, false, null);
        w.Step();

        Assert.NotEqual(FactoryPanel.WIN_LEVEL_PANEL, w.Top?.Name);
        w.RunUntil(() => w.Top?.Name == FactoryPanel.WIN_LEVEL_PANEL, what: "the win window");
        var pause = Board.ReadingPause(w.chatPanel.lastWords);
        // The time is counted from the last answer with nothing added for the pause, so pausing
        // does not stop or restart the wait.
        Assert.InRange(w.now - lastAnswer, WinWait + pause, WinWait + pause + 0.05);
    }

    [Fact]
    public void AWinIsOneSaveAndThatSaveHoldsTheNewLevelAndTheWinsCounter()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        // The hook is set after the level has begun, so saves made before that are not in the
        // list.
        var written = new List<string>();
        // Each save's file, caught just before it replaces the last: what a kill at that moment leaves.
        w.game.saver.beforeReplace = temp => written.Add(new Game.Persistence.Encoder()
            .Decode(File.ReadAllText(temp).TrimStart('\uFEFF'), GameSettings.SavePassphrase.defaultValue).TrimStart('\uFEFF'));
        w.Answer(right: true);
        w.Answer(right: true);
        w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        // Fails if the new level and the counter were written by two saves, since a kill between
        // them would leave one without the other.
        var save = Assert.Single(written);
        Assert.StartsWith("{\"level\":2,", save, StringComparison.Ordinal);
        Assert.Contains("{\"name\":\"TotalLevelWon\",\"count\":1}", save, StringComparison.Ordinal);
    }

    [Fact]
    public void TheNextPatientsStartWindowOpensOnlyOnceTheLevelThatBringsThemIsOnTheDisk()
    {
        using var w = new SceneWorld();
        // A slow disk: each save takes a while on the writer's thread, far longer than a headless frame.
        using var writer = new Platform.Storage.StorageWriter { BeforeWrite = key => Thread.Sleep(key.StartsWith("save", StringComparison.Ordinal) ? 300 : 0) };
        // Put in place before the level begins, so the save made by the win goes through the slow
        // writer.
        w.app.Storage = writer;
        w.BeginLevel();
        var saved = Path.Combine(w.app.PersistentDataPath, "UserData");
        string? onDiskWhenMet = null;
        // Looks at the disk in the step that first shows the start window; a later look could find
        // a save that had finished only after the window opened. The null check keeps that first
        // reading.
        w.afterStep = () =>
        {
            if (onDiskWhenMet == null && w.Top?.Name == FactoryPanel.START_LEVEL_PANEL)
            {
                onDiskWhenMet = SaveFile.DecodeJson(saved, GameSettings.SavePassphrase.defaultValue);
            }
        };
        w.Answer(right: true);
        w.Answer(right: true);
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(win)));
        // The writer sleeps in real time while the frames run in simulated time, so many frames
        // can pass before the save is done; hence the wide limit.
        w.RunUntil(() => onDiskWhenMet != null, seconds: 60, what: "the next patient's start window");

        Assert.StartsWith("{\"level\":2,", onDiskWhenMet, StringComparison.Ordinal);
    }

    [Fact]
    public void AWinSavesTheNextLevelAndTheNextPatientIsMetThroughTheStartWindow()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: true);
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        var saved = Path.Combine(w.app.PersistentDataPath, "UserData");
        // Taken once the win window is up, to compare with the file's time at the end of the test.
        var savedAt = File.GetLastWriteTimeUtc(saved);

        Assert.Contains("LevelWin level=1", w.Events());
        Assert.Equal(2, w.game.userData.level);
        Assert.True(File.Exists(saved));
        // The file exists from start-up on: what counts is the level it now holds.
        Assert.StartsWith("{\"level\":2,", SaveFile.DecodeJson(saved, GameSettings.SavePassphrase.defaultValue), StringComparison.Ordinal);
        // The bar still names the patient who was talked to, until the next one begins.
        Assert.Equal("Patient 1", w.topPanel.level!.Value);

        using var log = Log.Capture();
        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(win)));
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        // The last patient's words are gone, and nothing of the next one's is said before the window closes.
        Assert.Empty(Texts(w));
        Assert.Contains("Start window: Patient 2.", log.Lines);
        // Three seconds without input show that the start window does not close by itself and that
        // no line begins behind it.
        w.Run(3);
        Assert.Same(start, w.Top);
        Assert.False(w.hud.buttonsShown);
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsShown, what: "the next patient's first line");
        Assert.Equal("Patient 2", w.topPanel.level.Value);

        Assert.Null(w.Top);
        Assert.Equal(2, w.board.currentLevel!.level);
        var bubbles = Texts(w);
        // The conversation begins again with the counsellor's opening, and nothing of the first
        // patient's is left above it.
        Assert.Equal(new[] { "Hello, I am here to listen.", "Patient two, line one." }, bubbles);
        Assert.True(savedAt <= File.GetLastWriteTimeUtc(saved));
    }

    [Fact]
    public void TheNextPatientOpensWithAnEmptyStillBarAfterAWinThatLeftItHalfFullAndPulsing()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: false); // line 1 -> 3: the bar at half, pulsing
        w.Answer(right: true);
        w.Answer(right: true);
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        var bar = w.hud.progressBar!;
        // A precondition: were the bar not pulsing here, the checks for a still bar at the end
        // would prove nothing.
        Assert.True(w.runtime.Tweens.IsTweening(bar), "the half-way pulse runs up to the win");

        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(win)));
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsShown, what: "the next patient's first line");
        var fills = new List<float>();
        // Samples 30 frames in a row, because a leftover tween could move the fill for a few
        // frames only.
        for (var i = 0; i < 30; i++)
        {
            w.Step();
            fills.Add(bar.FillAmount);
        }

        Assert.Equal(2, w.board.currentLevel!.level);
        Assert.All(fills, f => Assert.Equal(0f, f));
        Assert.False(w.runtime.Tweens.IsTweening(bar));
        // The parent is checked as well, since a tween on it would move the bar along with it.
        Assert.False(w.runtime.Tweens.IsTweening(bar.Transform.Parent!));
    }

    [Fact]
    public void EnteringTheGameSceneRequestsTheBannerAndPreloadsTheInterstitialAndTheRewardedAd()
    {
        var sdk = new Ads.ScriptedAdsSdk { onWorker = false };
        // No level is begun: building the world enters the scene, and that alone must request the
        // ads.
        using var w = new SceneWorld(ads: sdk);

        // Nothing else asks for these: the board does, once, as the scene starts.
        Assert.Single(Assert.Single(sdk.banners).loads);
        // The inner Single asks for one ad object, the outer one for one load on it, so a second
        // request of either kind fails.
        Assert.Single(Assert.Single(sdk.interstitials).loads);
        Assert.Single(Assert.Single(sdk.rewardeds).loads);
    }

    [Fact]
    public void GivingUpReplaysTheSameLevelFromItsStart()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        // Marks where the event list stood before giving up, so that Skip below leaves out the
        // events of the first try.
        var before = w.Events().Count;

        Assert.True(ScreenPresses.TryPress(ScreenPresses.Buttons(lose).Single(b => b.Name == AutoPlayer.GiveUpButtonName)));
        // The patient is met again through the start window, which the old conversation has left,
        // and which says it is the same patient again, not a new one.
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        var words = new List<Platform.UI.Text>();
        start.SceneObject.GetComponentsInChildren(words);
        Assert.Contains(words, t => t.Value == Quietbrook.Game.Scenes.WindowTemplates.AgainStartText);
        Assert.DoesNotContain(words, t => t.Value == Quietbrook.Game.Scenes.WindowTemplates.StartText || t.Value == Quietbrook.Game.Scenes.WindowTemplates.FirstStartText);
        Assert.Empty(Texts(w));
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsShown, what: "the first line again");

        // The replay is reported before the new start, and Take leaves out whatever follows these
        // two.
        Assert.Equal(new[] { "LevelReplay level=1", "LevelStart level=1" }, w.Events().Skip(before).Take(2));
        Assert.Equal(new[] { "Hello, I am here to listen.", "Patient one, line one." }, Texts(w));
        Assert.Equal(1, w.game.userData.level);
        // Seen counts each start of a level, so the same patient met twice gives 2 while the saved
        // level stays 1.
        Assert.Equal(2, w.game.userData.reffererInfo.getAnalyticsParametr("TotalLevelSeen")!.count);
    }

    [Fact]
    public void TheUnwatchedReactionIsSaidBeforeTheLoseWindowAndTheRetryBeginsWithTheBridge()
    {
        // Works on a copy, because the table is changed below and the other tests read the same
        // fixtures.
        using var folder = new TempFolder();
        folder.CopyFrom(SceneWorld.Fixtures);
        var table = Path.Combine(folder.path, "config", "Localization", "Local_English.json");
        // Puts two entries in front of the key "1_2" and writes that key back after them, so the
        // table stays valid JSON. "1_2r" is what the patient says after the failed reply to line
        // two of level 1, and "retry_message" opens the retry.
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"1_2\":",
            "\"1_2r\": \"Oh. Right.\", \"retry_message\": \"Sorry, let me try that again.\",\n  \"1_2\":", StringComparison.Ordinal));
        using var w = new SceneWorld(folder.path);
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: false);
        double? said = null;
        w.RunUntil(() =>
        {
            // Waits for the reaction to be typed out as well, since its reading time is counted
            // from the moment it is whole.
            if (said == null && Texts(w).LastOrDefault() == "Oh. Right." && !w.chatPanel.isTyping)
            {
                said = w.now;
            }
            return w.Top != null;
        }, what: "the lose window");

        Assert.Equal(FactoryPanel.LOOSE_LEVEL, w.Top!.Name);
        Assert.NotNull(said);
        Assert.InRange(w.now - said!.Value, Board.ReactionReadSeconds, Board.ReactionReadSeconds + 0.05);
        Assert.Equal(["Wrong reply to line two.", "Oh. Right."], Texts(w).TakeLast(2));

        w.game._GlobalEventDispatcher.dispatchEventWith(GameEvents.CONTINUE, false, null);
        w.RunUntil(() => w.hud.buttonsShown, what: "line two again");
        // The old words stay in the chat on a continue: the bridge follows the reaction, and then
        // the failed line is asked again.
        Assert.Equal(["Oh. Right.", "Sorry, let me try that again.", "Patient one, line two."], Texts(w).TakeLast(3));
    }

    [Fact]
    public void APlayerPastTheLastLevelSeesNoMoreLevelsAndNoLevelBegins()
    {
        using var w = new SceneWorld(level: 6);

        w.WaitForWindow(FactoryPanel.NO_LEVELS);
        w.Run(2);

        // The status never leaves LOAD, because no conversation is set up for a level past the
        // last.
        Assert.Equal(LevelStatus.LOAD, w.board.levelStatus);
        Assert.Empty(Texts(w));
        // The caption never names a patient past the last one.
        Assert.Equal("Patient 5", w.topPanel.level!.Value);
    }

    [Fact]
    public void AMissingScriptIsReportedAndNothingBreaks()
    {
        // The fixture has no script for level 3. The start window still comes and can be closed,
        // so the gap shows only when the level begins.
        using var w = new SceneWorld(level: 3);
        using var log = Log.Capture();

        w.BeginLevel();
        w.Run(2);

        Assert.Contains(log.Lines, l => l.Contains("no script for level 3", StringComparison.Ordinal));
        Assert.False(w.hud.buttonsShown);
    }

    [Fact]
    public void AContinueAfterAFailurePlaysOnToAWinAndBothAreCounted()
    {
        using var w = new SceneWorld();
        var events = w.game._GlobalEventDispatcher;
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: false);
        w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        // The options were opened meanwhile: continuing still puts the level back into play.
        events.dispatchEventWith(BoardEvent.BOARD_PAUSE, false, null);

        events.dispatchEventWith(GameEvents.CONTINUE, false, null);
        // Checked without a step in between: the continue has put the level back into play by the
        // time the dispatch returns.
        Assert.Equal(LevelStatus.PLAY, w.board.levelStatus);
        // One right answer is enough, because play resumes at the line that failed and not at the
        // start of the level.
        w.Answer(right: true);
        w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        var info = w.game.userData.reffererInfo;
        // A continue is counted under TotalLevelSkip, apart from the win that follows it.
        Assert.Equal(1, info.getAnalyticsParametr(AnalyticsParametr.TotalLevelSkip)?.count);
        Assert.Equal(1, info.getAnalyticsParametr(AnalyticsParametr.TotalLevelWon)?.count);
        Assert.Equal(2, w.game.userData.level);
    }

    /// <summary>
    /// The status is forced, so no conversation is needed. PAUSE is not among the cases, because
    /// there a win is kept for later and not dropped.
    /// </summary>
    [Theory]
    [InlineData(LevelStatus.LOAD)]
    [InlineData(LevelStatus.WIN)]
    [InlineData(LevelStatus.LOOSE)]
    public void AWinCheckOutsidePlayChangesNothing(LevelStatus status)
    {
        using var w = new SceneWorld();
        w.board.levelStatus = status;

        w.board.winLevel();
        // Gives anything the call might have scheduled a second to show itself.
        w.Run(1);

        Assert.Equal(1, w.game.userData.level);
        Assert.Equal(status, w.board.levelStatus);
        Assert.DoesNotContain(w.Events(), e => e.StartsWith("LevelWin", StringComparison.Ordinal));
        // Null and not zero: the counter does not exist until a first win creates it.
        Assert.Null(w.game.userData.reffererInfo.getAnalyticsParametr(AnalyticsParametr.TotalLevelWon));
        Assert.NotEqual(FactoryPanel.WIN_LEVEL_PANEL, w.Top?.Name);
    }

    // After a win the level has advanced: an offer-wall player is offered more levels on reaching
    // level 1, 6, 11, ... (one past every fifth won); with five levels that is only after the fifth.
    // Without an offer the next patient's start window comes.
    [Theory]
    [InlineData(2, true, FactoryPanel.START_LEVEL_PANEL)]
    [InlineData(5, true, FactoryPanel.START_LEVEL_PANEL)]
    [InlineData(6, true, FactoryPanel.OFFER_NO_LEVELS)]
    [InlineData(6, false, FactoryPanel.NO_LEVELS)]
    public void TheOfferComesOnlyAfterEveryFifthWonLevel(int levelReached, bool offerWall, string? window)
    {
        using var w = new SceneWorld();
        StandInsForOfferWindows(w);
        w.BeginLevel();
        w.game.userData.reffererInfo.src = offerWall ? "offerwall" : "organic";
        // The level is set by hand after the start, as if the wins had been made. At 6 the
        // remainder by five is 1, so the offer is due; 2 and 5 leave 2 and 0 and go on to the
        // start window.
        w.game.userData.level = levelReached;

        w.game._GlobalEventDispatcher.dispatchEventWith(GameEvents.NEXT_LEVEL, false, null);
        w.Run(0.5);

        Assert.Equal(window, w.Top?.Name);
    }

    // The offer windows come with the offers; until then a copy of another window stands in under their names.
    private static void StandInsForOfferWindows(SceneWorld w)
    {
        var factory = w.popUps.SceneObject.GetComponent<FactoryPanel>()!;
        var model = factory.windowTemplates.First(t => t.Name == FactoryPanel.NO_LEVELS);
        foreach (var name in new[] { FactoryPanel.OFFER_NO_LEVELS, FactoryPanel.OFFER_MORE_LEVELS })
        {
            if (!factory.windowTemplates.Any(t => t.Name == name))
            {
                factory.windowTemplates.Add(new Template(name, parent =>
                {
                    // The copy has to take the new name, because the open window is recognised by
                    // its name.
                    var copy = model.Instantiate(parent);
                    copy.Name = name;
                    return copy;
                }));
            }
        }
    }

    /// <summary>
    /// Returns the texts from oldest to newest. Destroyed bubbles are left out because they can
    /// remain children of the content for a while.
    /// </summary>
    private static List<string> Texts(SceneWorld w)
    {
        var content = w.chatPanel.content!.Transform;
        var list = new List<string>();
        for (var i = 0; i < content.ChildCount; i++)
        {
            var o = content.GetChild(i).SceneObject;
            // The thinking dots are no line of the conversation.
            if (!o.Destroyed && o.GetComponent<chatMessage>() is { } message)
            {
                list.Add(message.messageText!.Value);
            }
        }
        return list;
    }

    [Fact]
    public void AConversationNotPlayedThisRunIsReadAsItGoesWhenThePatientIsListenedToWell()
    {
        using var w = new SceneWorld();

        // No level has been begun, so there are no played replies and the board has to follow the
        // script itself.
        var record = w.board.RecordOf(1);

        Assert.Equal(1, record.level);
        Assert.Equal([new PlayedLine(1, true), new PlayedLine(2, true), new PlayedLine(4, null)], record.lines);
    }

    [Fact]
    public void AConversationPlayedThisRunIsReadAsItWasPlayed()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: false);
        w.Answer(right: true);
        w.Answer(right: true);
        w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        Assert.Equal([new PlayedLine(1, false), new PlayedLine(3, true), new PlayedLine(2, true), new PlayedLine(4, null)], w.board.RecordOf(1).lines);
    }

    [Fact]
    public void AReplayFromTheFirstPatientNeverMovesTheSavedLevel()
    {
        // With maxLevel set to 2 below, a saved level of 3 is one past the last, so the player has
        // finished everything.
        using var w = new SceneWorld(level: 3);
        w.game.maxLevel = 2;
        w.board.ReplayFromFirst();
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsShown, what: "the first line of the replay");
        // The replay keeps its place in PlayingLevel, apart from the saved level.
        Assert.Equal(1, w.board.PlayingLevel);
        Assert.Equal("Patient 1", w.topPanel.level!.Value);

        w.Answer(right: true);
        w.Answer(right: true);
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        // The win moved only the replay on, from 1 to 2; the saved level is still the 3 it started
        // with.
        Assert.Equal(3, w.game.userData.level);
        Assert.Equal(2, w.board.PlayingLevel);
        Assert.Contains("LevelStart level=\"1\"", w.Events());
        Assert.Contains("LevelWin level=1", w.Events());
        // The saved level is past the last, but a patient of the replay is still waiting.
        var texts = new List<Quietbrook.Platform.UI.Text>();
        win.SceneObject.GetComponentsInChildren(texts);
        Assert.DoesNotContain(texts, t => t.Value == Quietbrook.Game.Scenes.WindowTemplates.LastWinText);
    }
}
