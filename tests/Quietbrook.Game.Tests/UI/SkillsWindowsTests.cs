/*
 * Checks what the win, lose, review and last windows tell the player about first tries, skills
 * used, errors and the patient's reactions. The tests play a labelled fixture through short path
 * strings, in which R is a right reply, W a wrong one and C continues after a failure, then read
 * the windows' texts by object name. Others cover the reading pause before the lose window, the
 * profile kept on disk, keyboard focus on a short canvas, and when a win is followed by an
 * interstitial. PlayAllFive takes a world through the whole game for the tests that need its end.
 */
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Skills;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.Tests.Skills;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

/// <summary>First tries, the skills profile and the reaction, as the windows show them, on the labelled fixture.</summary>
public sealed class SkillsWindowsTests
{
    private static ButtonSound Named(BaseWindow window, string name) =>
        ScreenPresses.Buttons(window).Single(b => b.Name == name);

    private static IEnumerable<Text> Texts(SceneObject o)
    {
        var texts = new List<Text>();
        o.GetComponentsInChildren(texts);
        return texts;
    }

    /// <summary>
    /// Finds the text by the name of its scene object, which must occur once in the window; a
    /// missing or doubled name fails the test.
    /// </summary>
    private static string TextOf(BaseWindow window, string name) => Texts(window.SceneObject).Single(t => t.SceneObject.Name == name).Value;

    /// <summary>
    /// Goes through the button of the window below, so it also checks that the button can be
    /// pressed at that moment.
    /// </summary>
    private static ReviewWindow OpenReview(SceneWorld w, BaseWindow under)
    {
        Assert.True(ScreenPresses.TryPress(Named(under, "ButtonReview")));
        return (ReviewWindow)w.WaitForWindow(FactoryPanel.REVIEW);
    }

    /// <summary>
    /// In "RWCR" line one is right at once and line two only after a continue, which gives 1 of 2
    /// first tries. The retry still adds its skill, the open question. The "why" question of the
    /// wrong reply counts as a question as well, hence 1 reflection to 2 questions.
    /// </summary>
    [Fact]
    public void AfterARetriedWinTheReviewShowsTheProfileTheSecondTryAndThePatientsReaction()
    {
        using var w = new SceneWorld(ReplyEventsTests.Labelled);
        ReplyEventsTests.Play(w, "RWCR");
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        Assert.Equal("First tries: 1 of 2 replies right at the first try (50%).", TextOf(win, "FirstTries"));
        var review = OpenReview(w, win);

        Assert.Equal(
        [
            ReviewWindow.ProfileTitle,
            "First tries: 1 of 2 replies right at the first try (50%).",
            "Skills used: reflection 1, open question 1.",
            "Errors made: \"why\" question 1.",
            "Reflections to questions: 1 to 2 (a usual aim is 2 to 1).",
            "Practise next: noticing the pull towards \"why\" question, the error made most (once).",
        ], review.profile);
        // The same line stands in the review twice: the failed reply with the patient's reaction,
        // then the second try without one.
        var lineTwo = review.entries.Where(e => e.patient == "Patient one, line two.").ToArray();
        Assert.Equal([false, true], lineTwo.Select(e => e.secondTry));
        Assert.Equal(["Patient one, hurt by the wrong reply to line two.", null], lineTwo.Select(e => e.reaction));
        var shown = Texts(review.scroll!.Content!.SceneObject).Select(t => (name: t.SceneObject.Name, text: t.Value)).ToList();
        // The list must show the profile's lines in the same order, in objects whose names start
        // with "Profile".
        Assert.Equal(review.profile, shown.Where(s => s.name.StartsWith("Profile", StringComparison.Ordinal)).Select(s => s.text));
        Assert.Single(shown, s => s == ("SecondTry", ReviewWindow.SecondTry));
        Assert.Single(shown, s => s == ("Reaction", ReviewWindow.Reaction + "Patient one, hurt by the wrong reply to line two."));
        // The reaction stands after the reply it answered and before the better one.
        var reaction = shown.FindIndex(s => s.name == "Reaction");
        Assert.Equal(("Chosen", ReviewWindow.YouSaid + "Wrong reply to line two."), shown[reaction - 1]);
        Assert.Equal("Better", shown[reaction + 1].name);
    }

    /// <summary>
    /// A first-try win is one without a continue, not one without mistakes: "WRR" has a wrong reply
    /// and still counts, with 2 of 3 right, rounded to 67%. "WWCRR" holds four replies, but the one
    /// after C is a retry, which leaves 1 right of 3.
    /// </summary>
    [Theory]
    [InlineData("RR", "A first-try win. First tries: 2 of 2 replies right at the first try (100%).")]
    [InlineData("WRR", "A first-try win. First tries: 2 of 3 replies right at the first try (67%).")]
    [InlineData("RWCR", "First tries: 1 of 2 replies right at the first try (50%).")]
    [InlineData("WWCRR", "First tries: 1 of 3 replies right at the first try (33%).")]
    public void TheWinWindowSaysHowTheFirstTriesWentAndNamesAFirstTryWin(string path, string line)
    {
        using var w = new SceneWorld(ReplyEventsTests.Labelled);
        ReplyEventsTests.Play(w, path);
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        Assert.Equal(line, TextOf(win, "FirstTries"));
        var review = OpenReview(w, win);
        // The review's profile has to name a first-try win exactly when the win window does.
        Assert.Equal(line.StartsWith(WinLevelPanel.FirstTryWin, StringComparison.Ordinal), review.profile.Contains(ReviewWindow.FirstTryWin));
    }

    /// <summary>
    /// The failing reply ends the conversation, so it is the last entry. It is a first try, and its
    /// reaction is kept although the level was lost.
    /// </summary>
    [Fact]
    public void AfterALostLevelTheReviewShowsTheReactionToTheFailingReply()
    {
        using var w = new SceneWorld(ReplyEventsTests.Labelled);
        ReplyEventsTests.Play(w, "RW");
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);

        var review = OpenReview(w, lose);

        Assert.Equal(new ReviewEntry("Patient one, line two.", "Wrong reply to line two.", "Right reply to line two.",
            "Why the right reply to line two helps.", secondTry: false, reaction: "Patient one, hurt by the wrong reply to line two."), review.entries[^1]);
        // Index 0 is the profile's title, so the first tries stand at index 1.
        Assert.Equal("First tries: 1 of 2 replies right at the first try (50%).", review.profile[1]);
    }

    /// <summary>
    /// A record can be asked for without playing, but it is then not marked as played and yields no
    /// profile. The played record at the end shows that the empty result comes from that and not
    /// from ProfileLines as such.
    /// </summary>
    [Fact]
    public void AConversationNobodyPlayedIsReadWithoutAProfile()
    {
        using var w = new SceneWorld(ReplyEventsTests.Labelled);

        var record = w.board.RecordOf(3);

        Assert.False(record.asPlayed);
        Assert.Empty(ReviewWindow.ProfileLines(record));
        Assert.NotEmpty(ReviewWindow.ProfileLines(SkillsProfileTests.Record("R:reflection C")));
    }

    /// <summary>
    /// The shortest pause covers the first 60 characters, and each one beyond adds its share: 120
    /// characters give 60 extra. 20 characters stay at the shortest pause, and 600 are cut off at
    /// the longest.
    /// </summary>
    [Theory]
    [InlineData(120, Board.ReadingPauseShortest + 60 * Board.ReadingSecondsPerCharacter)]
    [InlineData(20, Board.ReadingPauseShortest)]
    [InlineData(600, Board.ReadingPauseLongest)]
    public void TheReactionToAFailingReplyIsLeftAReadingPauseThatGrowsWithItsLength(int characters, double pause)
    {
        // The fixture is copied first because the test rewrites its language table, which the
        // other tests read too.
        using var folder = new TempFolder();
        folder.CopyFrom(ReplyEventsTests.Labelled);
        var table = Path.Combine(folder.path, "config", "Localization", "Local_English.json");
        // Builds a text of exactly the wanted length: for 20 characters, the repeated "Oh. " is
        // cut to 19 and the "!" makes the twentieth.
        var reaction = string.Concat(Enumerable.Repeat("Oh. ", characters))[..(characters - 1)] + "!";
        File.WriteAllText(table, File.ReadAllText(table).Replace("Patient one, hurt by the wrong reply to line two.", reaction, StringComparison.Ordinal));
        using var w = new SceneWorld(folder.path);
        ReplyEventsTests.Play(w, "RW");
        // Stays null until the reaction is fully typed, then keeps that first moment, so later
        // steps do not move the start of the pause.
        double? read = null;
        w.RunUntil(() =>
        {
            if (read == null && !w.chatPanel.isTyping && w.chatPanel.lastWords == reaction)
            {
                read = w.now;
            }
            return w.Top != null;
        }, seconds: 60, what: "the lose window");

        // Also catches a replacement that found nothing in the table: the new words would then
        // never be spoken and no time noted.
        Assert.NotNull(read);
        // The window may come a little late, since time passes in steps, but not before the pause
        // is over.
        Assert.InRange(w.now - read!.Value, pause, pause + 0.05);
    }

    [Fact]
    public void AWonConversationsProfileIsKeptInTheDataFolderAndALaterOneReplacesIt()
    {
        using var w = new SceneWorld(ReplyEventsTests.Labelled);
        ReplyEventsTests.Play(w, "WRR");
        w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        // The storage is flushed before the file is loaded, so that a write still waiting is not
        // missed.
        w.app.Storage?.Flush();

        var kept = SkillsFile.Load(w.app.PersistentDataPath, null);

        Assert.Equal([1], kept.levels.Keys);
        // The path "WRR" written out as a record: a wrong reply labelled reassurance, a right one
        // without a label and a right one labelled open question.
        Assert.Equal(SkillsProfile.Of(SkillsProfileTests.Record("W:reassurance R:- R:open-question C")).Lines(), kept.levels[1].Lines());
        Assert.Equal(kept.ToJson(), w.board.skills.ToJson());
    }

    // Plays the five labelled patients, with one retry in the first, pressing each window's main button.
    private static void PlayAllFive(SceneWorld w)
    {
        ReplyEventsTests.Play(w, "RWCR");
        // Every round starts at the win window of the level before and ends with its own level
        // won, so the fifth win window is left to be pressed after the loop. Levels 2 to 5 need a
        // single right reply.
        for (var level = 2; level <= 5; level++)
        {
            var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
            Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(win)));
            w.BeginLevel();
            w.Answer(right: true);
        }
        var last = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(last)));
    }

    /// <summary>
    /// The first patient gives 1 of 2 first tries and the other four give 1 of 1, so 5 of 6, or
    /// 83%. The skills add up to 6 because the retried reply counts among them, and the continue
    /// costs one of the five first-try wins.
    /// </summary>
    [Fact]
    public void TheLastWindowShowsTheProfileAcrossTheFivePatients()
    {
        using var log = Log.Capture();
        using var w = new SceneWorld(ReplyEventsTests.Labelled);
        PlayAllFive(w);
        var end = w.WaitForWindow(FactoryPanel.NO_LEVELS);

        Assert.Equal("Your skills across 5 patients", TextOf(end, "ProfileTitle"));
        Assert.Equal(string.Join("\n",
        [
            "First-try wins: 4 of 5 patients.",
            "First tries: 5 of 6 replies right at the first try (83%).",
            "Skills used: reflection 2, open question 1, summary 1, validation 1, direct question about safety 1.",
            "Errors made: \"why\" question 1.",
            "Reflections to questions: 2 to 3 (a usual aim is 2 to 1).",
            "Practise next: noticing the pull towards \"why\" question, the error made most (once).",
        ]), TextOf(end, "Profile"));
        // The ways on stay in reach above the profile, however long it grows.
        Assert.All(ScreenPresses.Buttons(end), b => Assert.True(ScreenPresses.CanPress(b), b.Name));
    }

    /// <summary>
    /// The profile stands below the buttons and takes no focus itself, so a keyboard player can
    /// reach it only if focusing the last button scrolls it into view.
    /// </summary>
    [Fact]
    public void OnAShortCanvasTheKeyboardsFocusOnTheLastButtonBringsTheProfileAboveItIntoView()
    {
        using var w = new SceneWorld(ReplyEventsTests.Labelled, shippedFont: true);
        PlayAllFive(w);
        var end = w.WaitForWindow(FactoryPanel.NO_LEVELS);
        // A 1280 × 720 window's canvas, the window's words in the shipped font as a player sees them:
        // short enough that the body scrolls, tall enough for the focused button and the whole profile under it.
        UiSystem.Of(w.runtime).CanvasHeight = 960f;
        // Gives the layout time to follow the new canvas height before anything is measured.
        w.Run(0.2);
        var body = end.SceneObject.GetComponent<FocusReveal>()!.scroll!;
        Assert.True(body.ScrollableHeight > 0.5f, "the last window should scroll on the short canvas");
        var profile = Texts(end.SceneObject).Single(t => t.SceneObject.Name == "Profile").SceneObject.RectTransform;
        var view = body.Viewport;
        // A lower bottom value means further down the canvas. The profile has to start below the
        // view, or the test would prove nothing.
        Assert.True(profile.CanvasSpanY().bottom < view.CanvasSpanY().bottom, "the profile should start out of view");

        var ring = FocusRing.Of(w.runtime)!;
        // Down is pressed until the last button has the focus, eight times at most, so a focus
        // that gets stuck fails the check below instead of looping for ever.
        for (var i = 0; i < 8 && ring.focused?.Name != "ButtonOtherGame"; i++)
        {
            // A button with more buttons under it brings only itself into view.
            Assert.True(profile.CanvasSpanY().bottom < view.CanvasSpanY().bottom - 1f, $"the profile came into view with {ring.focused?.Name}");
            w.runtime.GetService<Platform.Input.InputState>()!.SimulateKey(Platform.Input.Key.Down);
            w.Run(0.1);
        }
        Assert.Equal("ButtonOtherGame", ring.focused?.Name);
        w.Run(0.2);

        Assert.True(profile.CanvasSpanY().bottom >= view.CanvasSpanY().bottom - 1f,
            $"the profile ends at {profile.CanvasSpanY().bottom}, under the view's bottom at {view.CanvasSpanY().bottom}");
        // Scrolling down to the profile must not push the focused button out at the top.
        Assert.True(ScreenPresses.CanPress(ring.focused), "the focused button should stay in reach");
    }

    /// <summary>
    /// The handler is called twice in a row, as by a fast double press. A second pass would send
    /// the event again and could move the player past level 3.
    /// </summary>
    [Fact]
    public void TwoPressesOfTheButtonThatGoesStraightOnMoveOnOnce()
    {
        using var w = new SceneWorld(ReplyEventsTests.Labelled, level: 2);
        var movedOn = 0;
        w.game._GlobalEventDispatcher.addEventListener(Quietbrook.Game.Core.GameEvents.NEXT_LEVEL, _ => movedOn++);
        w.BeginLevel();
        w.Answer(right: true);
        var win = (WinLevelPanel)w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        win.onClickNextLevel();
        win.onClickNextLevel();
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        // Leaves time for a second move that might come late, after the next start window is
        // already up.
        w.Run(1);

        Assert.Equal(1, movedOn);
        Assert.Equal(3, w.game.userData.level);
    }

    [Fact]
    public void NoInterstitialFollowsAConversationAboutSuicideOrSelfHarmNorTheLastPatient()
    {
        using var w = new SceneWorld(ReplyEventsTests.Labelled);
        var after = new List<(int level, bool interstitial)>();
        var seen = 0;
        // Set before play begins and run after the steps. The index seen lives outside it, so an
        // event is handled once although the whole list is fetched again each time.
        w.afterStep = () =>
        {
            var events = w.Events();
            for (; seen < events.Count; seen++)
            {
                if (events[seen].StartsWith("LevelWin ", StringComparison.Ordinal))
                {
                    after.Add((int.Parse(events[seen]["LevelWin level=".Length..], System.Globalization.CultureInfo.InvariantCulture), false));
                }
                else if (events[seen].StartsWith("ShowInterstitialAd ", StringComparison.Ordinal))
                {
                    // An interstitial is credited to the latest win, so the order of the events
                    // matters. The tuple is a value and is therefore replaced in the list as a
                    // whole.
                    after[^1] = (after[^1].level, true);
                }
            }
        };
        PlayAllFive(w);
        w.WaitForWindow(FactoryPanel.NO_LEVELS);

        // Level 2 touches suicide, level 5 self-harm and is the last; levels 1 and 4 touch grief.
        Assert.Equal([(1, true), (2, false), (3, true), (4, true), (5, false)], after);
        Assert.Null(w.runtime.Find(FactoryPanel.LOADER));
    }
}
