/*
 * Checks the review of a played conversation, and the start and support windows, by playing a
 * small fixture level in a SceneWorld. A test answers the patient's lines right or wrong until the
 * win or lose window comes up, opens the review from there by button or key, and compares its
 * entries and visible rows with the path taken. Windows take time to open and close, so the tests
 * wait for them before they press or read anything.
 */
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.UI;

public sealed class ReviewWindowTests
{
    private static InputState Input(SceneWorld w) => w.runtime.GetService<InputState>()!;

    /// <summary>
    /// Single makes the test fail when the window has no button of that name, and also when it has
    /// two.
    /// </summary>
    private static ButtonSound Named(BaseWindow window, string name) =>
        ScreenPresses.Buttons(window).Single(b => b.Name == name);

    /// <summary>
    /// Returns the list's texts in the order they stand under the scroll content, which lets a test
    /// address an entry's rows by index.
    /// </summary>
    private static List<string> Shown(BaseWindow review)
    {
        var texts = new List<Text>();
        ((ReviewWindow)review).scroll!.Content!.SceneObject.GetComponentsInChildren(texts);
        // The skills profile stands above the conversation's rows.
        return texts.Where(t => !t.SceneObject.Name.StartsWith("Profile", StringComparison.Ordinal)).Select(t => t.Value).ToList();
    }

    /// <summary>
    /// The first reply is wrong, so the first entry fills four rows: the patient's line, the reply
    /// given, the better reply and the reason. Index 0 is therefore in the text size and index 3 in
    /// the smaller note size.
    /// </summary>
    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Larger)]
    public void The_review_follows_the_players_text_size(TextSize size)
    {
        using var w = new SceneWorld();
        var comfort = ComfortSettings.Of(w.runtime);
        // The size is set before the level begins, so the review is built with it.
        comfort.textSize = size;
        w.BeginLevel();
        w.Answer(right: false);
        w.Answer(right: true);
        w.Answer(right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);

        Assert.True(ScreenPresses.TryPress(Named(lose, "ButtonReview")));
        var review = (ReviewWindow)w.WaitForWindow(FactoryPanel.REVIEW);

        var texts = new List<Text>();
        review.scroll!.Content!.SceneObject.GetComponentsInChildren(texts);
        texts.RemoveAll(t => t.SceneObject.Name.StartsWith("Profile", StringComparison.Ordinal));
        Assert.Equal(comfort.Scaled(WindowTemplates.ReviewTextSize), texts[0].FontSize);
        Assert.Equal(comfort.Scaled(WindowTemplates.ReviewNoteSize), texts[3].FontSize);
    }

    /// <summary>
    /// The wrong first reply leads on to line three and not to line two, so the entries come in the
    /// order 1, 3, 2: as played, not as numbered.
    /// </summary>
    [Fact]
    public void After_a_lost_level_the_review_lists_the_conversation_as_played_and_Escape_goes_back()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: false); // line 1 -> 3
        w.Answer(right: true);  // line 3 -> 2
        w.Answer(right: false); // line 2 fails
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);

        Assert.True(ScreenPresses.TryPress(Named(lose, "ButtonReview")));
        var review = (ReviewWindow)w.WaitForWindow(FactoryPanel.REVIEW);

        // The better reply is null where the right one was chosen, and the list then has no
        // "better" row for that entry.
        Assert.Equal(
        [
            new ReviewEntry("Patient one, line one.", "Wrong reply to line one.", "Right reply to line one.", "Why the right reply to line one helps."),
            new ReviewEntry("Patient one, line three.", "Right reply to line three.", null, "Why the right reply to line three helps."),
            new ReviewEntry("Patient one, line two.", "Wrong reply to line two.", "Right reply to line two.", "Why the right reply to line two helps."),
        ], review.entries);
        var shown = Shown(review);
        Assert.Equal("Patient one, line one.", shown[0]);
        Assert.Equal(ReviewWindow.YouSaid + "Wrong reply to line one.", shown[1]);
        Assert.Equal(ReviewWindow.Better + "Right reply to line one.", shown[2]);
        Assert.Equal("Why the right reply to line one helps.", shown[3]);
        Assert.DoesNotContain(ReviewWindow.Better + "Right reply to line three.", shown);

        // Three entries are more than the list shows at once: Down and Up scroll it.
        w.Step();
        // Keys can move the list only if its content is higher than the view, so this is checked
        // before Down is pressed.
        Assert.True(review.scroll!.ScrollableHeight > 0f);
        Input(w).SimulateKey(Key.Down);
        w.Step();
        // Position 1 is the top of the list; scrolling down lowers it.
        Assert.True(review.scroll.VerticalNormalizedPosition < 1f);
        Input(w).SimulateKey(Key.Up);
        w.Step();
        Assert.Equal(1f, review.scroll.VerticalNormalizedPosition);

        // Escape closes the review alone. The lose window it was opened from must be on top again
        // and open, not merely present.
        Input(w).SimulateKey(Key.Escape);
        w.RunUntil(() => w.Top == lose && ScreenPresses.IsOpen(lose), what: "the lose window again");
        Assert.True(review.IsDeactivated);
    }

    /// <summary>
    /// Line two is answered wrong, the level is continued, and the same line is answered again, so
    /// it has two entries, the wrong reply first.
    /// </summary>
    [Fact]
    public void After_a_continued_win_the_review_shows_the_retried_line_twice_and_R_and_Enter_open_and_close_it()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);  // line 1 -> 2
        w.Answer(right: false); // line 2 fails
        w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        // The continue event is sent directly, so the test does not depend on how the lose window
        // offers it.
        w.game._GlobalEventDispatcher.dispatchEventWith(GameEvents.CONTINUE, false, null);
        w.Answer(right: true);  // line 2 again -> 4, the closing line
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);

        Input(w).SimulateKey(Key.R);
        var review = (ReviewWindow)w.WaitForWindow(FactoryPanel.REVIEW);

        Assert.Equal(
            ["Wrong reply to line two.", "Right reply to line two."],
            review.entries.Where(e => e.patient == "Patient one, line two.").Select(e => e.chosen));
        // The closing line asks for no reply, so its entry holds the patient's words and nothing
        // else.
        Assert.Equal(new ReviewEntry("Patient one, the last line.", null, null, null), review.entries[^1]);

        Input(w).SimulateKey(Key.Enter);
        w.RunUntil(() => w.Top == win && ScreenPresses.IsOpen(win), what: "the win window again");
        // The win window's own Enter is not pressed by the same key.
        Assert.Equal(2, w.game.userData.level);
        // Had the Enter that closed the review reached the win window too, that window would be
        // closing by now.
        Assert.False(win.IsDeactivated);
    }

    /// <summary>
    /// Giving up starts to close the lose window, while its review button still exists for a
    /// moment.
    /// </summary>
    [Fact]
    public void A_window_that_is_closing_opens_no_review()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.Answer(right: true);
        w.Answer(right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);

        Assert.True(ScreenPresses.TryPress(Named(lose, AutoPlayer.GiveUpButtonName)));
        // Press is called directly because TryPress may refuse the button of a closing window, and
        // the window's own answer to the press is what counts here.
        Named(lose, "ButtonReview").Press();
        w.Run(1);

        Assert.Null(w.runtime.Find(FactoryPanel.REVIEW));
    }

    /// <summary>
    /// Level 1 has both texts and level 2 has neither. A missing text must leave its object
    /// inactive and its value empty, so no blank row or leftover words are shown.
    /// </summary>
    [Theory]
    [InlineData(1, "Sam, 19: a patient of the fixture.", "Content note: the fixture talks about hard things.")]
    [InlineData(2, null, null)]
    public void The_start_window_shows_the_levels_introduction_and_content_note_when_it_has_them(int level, string? intro, string? note)
    {
        using var w = new SceneWorld(level: level);
        var start = w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        var texts = start.SceneObject.GetComponent<PatientIntro>()!;

        Assert.Equal(intro != null, texts.intro!.SceneObject.ActiveSelf);
        Assert.Equal(note != null, texts.note!.SceneObject.ActiveSelf);
        Assert.Equal(intro ?? "", texts.intro.Value);
        Assert.Equal(note ?? "", texts.note.Value);
    }

    /// <summary>
    /// The support window opens over the options. Escape has to close that window only and leave
    /// the options showing.
    /// </summary>
    [Fact]
    public void The_options_need_support_entry_opens_the_support_window_and_Escape_closes_it()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        Assert.True(ScreenPresses.TryPress(w.runtime.Find("SettingsButton")!.GetComponent<ButtonSound>()));
        w.RunUntil(() => w.topPanel.shown, what: "the options to open");

        Assert.True(ScreenPresses.TryPress(w.runtime.Find(SupportEntry.ObjectName)!.GetComponent<ButtonSound>()));
        var support = w.WaitForWindow(FactoryPanel.SUPPORT);

        // The texts are joined so that the phrases are found whichever text object holds them.
        var text = string.Join(" ", SupportTexts(support));
        Assert.Contains("a game, not counselling", text, StringComparison.Ordinal);
        Assert.Contains("your emergency number", text, StringComparison.Ordinal);
        Assert.Contains("findahelpline.com", text, StringComparison.Ordinal);
        Assert.Contains("988", text, StringComparison.Ordinal);

        Input(w).SimulateKey(Key.Escape);
        // Top is null again although the options are open: the options panel does not count as a
        // window here.
        w.RunUntil(() => w.Top == null, what: "the support window to close");
        Assert.True(w.topPanel.shown);
    }

    private static IEnumerable<string> SupportTexts(BaseWindow window)
    {
        var texts = new List<Text>();
        window.SceneObject.GetComponentsInChildren(texts);
        return texts.Select(t => t.Value);
    }
}
