/*
 * Plays real scenes in a SceneWorld with self-voicing registered and compares what the recording
 * speech was given, and what was cancelled, with what the screen shows. The tests drive the game
 * by keys, answers and button presses, step a frame or two, then read the utterances in order. An
 * utterance stays current until something cuts it, which is how the tests tell words that
 * interrupt from words that wait. The last test needs no scene and checks how the setting and the
 * kept preference combine.
 */
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Gameplay;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Game.Voice;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Speech;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Voice;

public class ScreenNarratorTests
{
    /// <summary>
    /// Null for the switch leaves the choice to the preferences. The caller owns the world and has
    /// to dispose it, hence the using in each test.
    /// </summary>
    private static (SceneWorld w, RecordingSpeech speech) Heard(bool? on = true)
    {
        var w = new SceneWorld();
        var speech = new RecordingSpeech();
        w.runtime.SetService(new SelfVoicing(speech, w.app.Prefs, on));
        return (w, speech);
    }

    private static List<string> Said(RecordingSpeech s) => s.Given.Select(u => $"{u.Voice}: {u.Text}").ToList();

    /// <summary>
    /// Two frames pass before the test looks, so that words following a frame after the key are
    /// recorded too.
    /// </summary>
    private static void Key(SceneWorld w, Key key)
    {
        w.runtime.GetService<InputState>()!.SimulateKey(key);
        w.Step();
        w.Step();
    }

    private static string Caption(ButtonSound? b) => b!.SceneObject.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void The_start_window_then_the_conversation_are_said_in_order_each_in_its_voice()
    {
        var (w, speech) = Heard();
        using var _ = w;

        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsShown, what: "the replies");
        w.Step();

        var keys = w.Find<KeyboardControls>("Board");
        var said = Said(speech);
        // The window's words go on after the title, so only their start is compared. The rest is
        // compared whole, and an extra, missing or misplaced utterance fails.
        Assert.StartsWith("Narrator: " + WindowTemplates.StartTitle, said[0], StringComparison.Ordinal);
        Assert.Equal(
        [
            "Narrator: " + WindowTemplates.StartButton + ".",
            "Counsellor: " + w.game.localization.getText(Board.StartMessageKey),
            "Patient: " + w.game.localization.getText("1_1"),
            $"Narrator: One: {Caption(keys.LeftAnswer())} Two: {Caption(keys.RightAnswer())}",
        ], said.Skip(1));
        // The patient and the counsellor speak in their own voices, the game in a third.
        Assert.Equal(3, speech.Given.Select(u => u.Voice).Distinct().Count());
    }

    [Fact]
    public void A_new_line_cuts_short_the_replies_but_a_window_waits_for_the_line_before_it()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.BeginLevel();
        w.RunUntil(() => w.hud.buttonsShown, what: "the replies");
        w.Step();

        w.Answer(right: true);
        w.Step();
        // Single also shows that the next pair of replies has not been offered yet, so the
        // cancelled one is the pair just answered.
        var replies = Assert.Single(speech.Given, u => u.Text.StartsWith(ScreenNarrator.FirstKey, StringComparison.Ordinal));
        Assert.Contains(replies, speech.Cancelled);

        w.Answer(right: false);
        w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        w.Step();
        // The last counsellor line is the wrong reply that lost the level. The window's words come
        // after it in the queue and must not cut it.
        var wrong = speech.Given.Last(u => u.Voice == SpeechVoice.Counsellor);
        Assert.DoesNotContain(wrong, speech.Cancelled);
        // The window's own words come next to last and its main button last, as two utterances.
        Assert.StartsWith(WindowTemplates.LooseTitle, speech.Given[^2].Text, StringComparison.Ordinal);
        Assert.Equal(WindowTemplates.LooseContinueButton + ".", speech.Given[^1].Text);
    }

    [Fact]
    public void The_notice_that_no_video_is_available_is_said_over_the_lose_window()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.BeginLevel();
        w.Answer(right: false);
        w.Answer(right: true);
        w.Answer(right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        w.Step();

        // No ad network is set up in this world, so asking for the video brings up the notice
        // instead.
        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(lose)));
        w.RunUntil(() => w.Top is PopUpText p && ScreenPresses.IsOpen(p), what: "the notice");
        w.Step();

        Assert.Equal(LooseLevelPanel.AdsUnavailableText + ". " + LooseLevelPanel.AdsUnavailableWayOn, speech.Given[^1].Text);
    }

    [Fact]
    public void A_focus_move_cuts_short_the_window_being_read_and_says_the_button()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        w.Step();
        var window = speech.Given[0];
        // The window must still be being said when Tab comes, or there would be nothing to cut
        // short.
        Assert.Same(window, speech.Current);

        Key(w, Platform.Input.Key.Tab);

        Assert.Contains(window, speech.Cancelled);
        Assert.Equal(WindowTemplates.StartButton + ".", speech.Given[^1].Text);
        // The button is also named after a window's words with the same text; the kind shows that
        // this one came from the focus move.
        Assert.Equal(SelfVoicing.Focus, speech.Given[^1].Kind);
    }

    [Fact]
    public void The_options_say_their_words_and_each_row_its_caption_and_state()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.BeginLevel();

        Key(w, Platform.Input.Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Step();
        // Opened by a key, the ring is on the first row at once: each Tab moves it, and nothing is said twice.
        Key(w, Platform.Input.Key.Tab);
        Key(w, Platform.Input.Key.Tab);
        Key(w, Platform.Input.Key.Tab);

        var said = speech.Given.Select(u => u.Text).ToList();
        Assert.Contains(said, s => s.StartsWith("Options.", StringComparison.Ordinal) && s.Contains(MainScene.OptionsHint, StringComparison.Ordinal));
        // One utterance for the row focused on opening and one for each of the three Tabs make
        // four. A row said twice would push "Sound, on." out of the last four.
        Assert.Equal(["Sound, on.", "Music, on.", "Text size, normal.", "Line spacing, normal."], said.TakeLast(4));
    }

    [Fact]
    public void The_options_opened_over_the_start_window_are_read_and_the_window_again_once_they_close()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.WaitForWindow(Quietbrook.Game.UI.FactoryPanel.START_LEVEL_PANEL);
        w.Run(0.5);
        // Marks where the start window's words end, so that the slices below hold only what was
        // said later.
        var before = speech.Given.Count;

        Key(w, Platform.Input.Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Run(0.2);
        var over = speech.Given.Skip(before).Select(u => u.Text).ToList();
        Assert.Contains(over, s => s.StartsWith("Options.", StringComparison.Ordinal));

        Key(w, Platform.Input.Key.Escape);
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");
        w.Run(0.2);
        // Skips what was said before the options and while they were up. What is left came after
        // Escape, so the window's words here are a second reading.
        var after = speech.Given.Skip(before + over.Count).Select(u => u.Text).ToList();
        Assert.Contains(after, s => s.StartsWith("Patient 1", StringComparison.Ordinal));
    }

    [Fact]
    public void V_turns_it_on_and_off_says_so_keeps_the_choice_and_the_options_row_follows()
    {
        var (w, speech) = Heard(on: null);
        using var _ = w;
        w.BeginLevel();
        // With no setting and nothing kept in the preferences, self-voicing starts off.
        Assert.Empty(speech.Given);

        w.RunUntil(() => w.hud.buttonsShown, what: "the replies");
        Key(w, Platform.Input.Key.V);
        var voicing = SelfVoicing.Of(w.runtime)!;
        Assert.True(voicing.on);
        // The fallback is 0, so a choice that was never written would fail here. The check after
        // turning it off uses 1 for the same reason.
        Assert.Equal(1, w.app.Prefs.GetInt(SelfVoicing.PrefKey, 0));
        // Said on, then where the conversation stands: the patient's last words and the replies.
        Assert.Equal(SelfVoicing.OnWords, speech.Given[0].Text);
        Assert.Equal((SpeechVoice.Patient, w.game.localization.getText("1_1")), (speech.Given[1].Voice, speech.Given[1].Text));
        Assert.StartsWith(ScreenNarrator.FirstKey, speech.Given[2].Text, StringComparison.Ordinal);
        Key(w, Platform.Input.Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        Assert.Equal("Self-voicing: on", w.topPanel.voicingLabel!.Value);
        Key(w, Platform.Input.Key.O);
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");

        Key(w, Platform.Input.Key.V);
        Assert.False(voicing.on);
        Assert.Equal(0, w.app.Prefs.GetInt(SelfVoicing.PrefKey, 1));
        Assert.Equal(SelfVoicing.OffWords, speech.Given[^1].Text);
        // The words for turning off are the last allowed: an answer and three seconds of
        // conversation must add nothing to this count.
        var count = speech.Given.Count;
        w.Answer(right: true);
        w.Run(3);
        Assert.Equal(count, speech.Given.Count);
    }

    [Fact]
    public void Turned_on_with_nothing_to_speak_with_it_says_so_on_screen()
    {
        var w = new SceneWorld();
        using var _ = w;
        // Null stands for a machine with no speech, so the notice has to be a window instead of an
        // utterance.
        w.runtime.SetService(new SelfVoicing(null, w.app.Prefs));
        w.BeginLevel();

        Key(w, Platform.Input.Key.V);
        w.RunUntil(() => w.Top is PopUpText, what: "the notice");

        Assert.Equal(SelfVoicing.NoSpeechNotice, w.Top!.SceneObject.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void The_review_is_read_entry_by_entry_as_Down_and_Up_move_through_it()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.BeginLevel();
        w.Answer(right: false);
        w.Answer(right: true);
        w.Answer(right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        var opener = ScreenPresses.Buttons(lose).Single(b => b.SceneObject.Name == "ButtonReview");
        Assert.True(ScreenPresses.TryPress(opener));
        w.WaitForWindow(FactoryPanel.REVIEW);
        w.Step();

        var review = (ReviewWindow)w.Top!;
        // The expected words are taken from the rows on screen, so the test holds whatever the
        // fixture's conversation says.
        var rows = Enumerable.Range(0, review.scroll!.Content!.ChildCount)
            .Select(i => SpokenWords.Of(review.scroll.Content.GetChild(i).SceneObject)).ToList();
        var opened = speech.Given.FindLastIndex(u => u.Text.StartsWith(WindowTemplates.ReviewTitle, StringComparison.Ordinal));
        Assert.True(opened >= 0, string.Join("\n", Said(speech)));
        // The window's words end with the number of entries. The entries are not part of them: the
        // first follows as its own utterance and the second waits for a key.
        Assert.EndsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenNarrator.ListWords, rows.Count), speech.Given[opened].Text, StringComparison.Ordinal);
        Assert.DoesNotContain(rows[1], speech.Given[opened].Text, StringComparison.Ordinal);
        Assert.Equal(rows[0], speech.Given[opened + 1].Text);
        var before = speech.Given.Count;

        Key(w, Platform.Input.Key.Down);
        Key(w, Platform.Input.Key.Down);
        Key(w, Platform.Input.Key.Up);
        Key(w, Platform.Input.Key.Up);
        Key(w, Platform.Input.Key.Up);

        // From row 0, Down goes to 1 and 2, and Up to 1 and 0. The last Up has nowhere to go and
        // says row 0 again, so a reader at the top still hears where they are.
        Assert.Equal([rows[1], rows[2], rows[1], rows[0], rows[0]], speech.Given.Skip(before).Select(u => u.Text));
        Assert.Contains(speech.Given[before], speech.Cancelled);
    }

    /// <summary>
    /// An empty setting leaves the kept 1 or 0 to decide; a given one overrides it. " ON " with 0
    /// kept gives on, so spaces and case do not matter, and "no" with 1 kept gives off.
    /// </summary>
    [Theory]
    [InlineData("", 1, true)]
    [InlineData("", 0, false)]
    [InlineData("off", 1, false)]
    [InlineData(" ON ", 0, true)]
    [InlineData("1", 0, true)]
    [InlineData("no", 1, false)]
    public void The_setting_wins_over_the_kept_choice_and_empty_keeps_it(string setting, int kept, bool on)
    {
        var prefs = new Platform.Storage.Preferences();
        prefs.SetInt(SelfVoicing.PrefKey, kept);

        Assert.Equal(on, new SelfVoicing(null, prefs, SelfVoicing.ParseSetting(setting)).on);
    }
}
