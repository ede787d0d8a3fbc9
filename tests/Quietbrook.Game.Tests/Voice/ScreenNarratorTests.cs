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
    private static (SceneWorld w, RecordingSpeech speech) Heard(bool? on = true)
    {
        var w = new SceneWorld();
        var speech = new RecordingSpeech();
        w.runtime.SetService(new SelfVoicing(speech, w.app.prefs, on));
        return (w, speech);
    }

    private static List<string> Said(RecordingSpeech s) => s.given.Select(u => $"{u.voice}: {u.text}").ToList();

    private static void Key(SceneWorld w, Key key)
    {
        w.runtime.GetService<InputState>()!.SimulateKey(key);
        w.Step();
        w.Step();
    }

    private static string Caption(ButtonSound? b) => b!.sceneObject.GetComponentInChildren<Text>()!.text;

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
        Assert.StartsWith("Narrator: " + WindowTemplates.StartTitle, said[0], StringComparison.Ordinal);
        Assert.Equal(
        [
            "Narrator: " + WindowTemplates.StartButton + ".",
            "Counsellor: " + w.game.localization.getText(Board.StartMessageKey),
            "Patient: " + w.game.localization.getText("1_1"),
            $"Narrator: One: {Caption(keys.LeftAnswer())} Two: {Caption(keys.RightAnswer())}",
        ], said.Skip(1));
        // The patient and the counsellor speak in their own voices, the game in a third.
        Assert.Equal(3, speech.given.Select(u => u.voice).Distinct().Count());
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
        var replies = Assert.Single(speech.given, u => u.text.StartsWith(ScreenNarrator.FirstKey, StringComparison.Ordinal));
        Assert.Contains(replies, speech.cancelled);

        w.Answer(right: false);
        w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        w.Step();
        var wrong = speech.given.Last(u => u.voice == SpeechVoice.Counsellor);
        Assert.DoesNotContain(wrong, speech.cancelled);
        Assert.StartsWith(WindowTemplates.LooseTitle, speech.given[^2].text, StringComparison.Ordinal);
        Assert.Equal(WindowTemplates.LooseContinueButton + ".", speech.given[^1].text);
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

        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(lose)));
        w.RunUntil(() => w.Top is PopUpText p && ScreenPresses.IsOpen(p), what: "the notice");
        w.Step();

        Assert.Equal(LooseLevelPanel.AdsUnavailableText + ". " + LooseLevelPanel.AdsUnavailableWayOn, speech.given[^1].text);
    }

    [Fact]
    public void A_focus_move_cuts_short_the_window_being_read_and_says_the_button()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        w.Step();
        var window = speech.given[0];
        Assert.Same(window, speech.current);

        Key(w, Platform.Input.Key.Tab);

        Assert.Contains(window, speech.cancelled);
        Assert.Equal(WindowTemplates.StartButton + ".", speech.given[^1].text);
        Assert.Equal(SelfVoicing.Focus, speech.given[^1].kind);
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

        var said = speech.given.Select(u => u.text).ToList();
        Assert.Contains(said, s => s.StartsWith("Options.", StringComparison.Ordinal) && s.Contains(MainScene.OptionsHint, StringComparison.Ordinal));
        Assert.Equal(["Sound, on.", "Music, on.", "Text size, normal.", "Line spacing, normal."], said.TakeLast(4));
    }

    [Fact]
    public void The_options_opened_over_the_start_window_are_read_and_the_window_again_once_they_close()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.WaitForWindow(Quietbrook.Game.UI.FactoryPanel.START_LEVEL_PANEL);
        w.Run(0.5);
        var before = speech.given.Count;

        Key(w, Platform.Input.Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Run(0.2);
        var over = speech.given.Skip(before).Select(u => u.text).ToList();
        Assert.Contains(over, s => s.StartsWith("Options.", StringComparison.Ordinal));

        Key(w, Platform.Input.Key.Escape);
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");
        w.Run(0.2);
        var after = speech.given.Skip(before + over.Count).Select(u => u.text).ToList();
        Assert.Contains(after, s => s.StartsWith("Patient 1", StringComparison.Ordinal));
    }

    [Fact]
    public void V_turns_it_on_and_off_says_so_keeps_the_choice_and_the_options_row_follows()
    {
        var (w, speech) = Heard(on: null);
        using var _ = w;
        w.BeginLevel();
        Assert.Empty(speech.given);

        w.RunUntil(() => w.hud.buttonsShown, what: "the replies");
        Key(w, Platform.Input.Key.V);
        var voicing = SelfVoicing.Of(w.runtime)!;
        Assert.True(voicing.on);
        Assert.Equal(1, w.app.prefs.GetInt(SelfVoicing.PrefKey, 0));
        // Said on, then where the conversation stands: the patient's last words and the replies.
        Assert.Equal(SelfVoicing.OnWords, speech.given[0].text);
        Assert.Equal((SpeechVoice.Patient, w.game.localization.getText("1_1")), (speech.given[1].voice, speech.given[1].text));
        Assert.StartsWith(ScreenNarrator.FirstKey, speech.given[2].text, StringComparison.Ordinal);
        Key(w, Platform.Input.Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        Assert.Equal("Self-voicing: on", w.topPanel.voicingLabel!.text);
        Key(w, Platform.Input.Key.O);
        w.RunUntil(() => !w.topPanel.optionsUp, what: "the options to close");

        Key(w, Platform.Input.Key.V);
        Assert.False(voicing.on);
        Assert.Equal(0, w.app.prefs.GetInt(SelfVoicing.PrefKey, 1));
        Assert.Equal(SelfVoicing.OffWords, speech.given[^1].text);
        var count = speech.given.Count;
        w.Answer(right: true);
        w.Run(3);
        Assert.Equal(count, speech.given.Count);
    }

    [Fact]
    public void Turned_on_with_nothing_to_speak_with_it_says_so_on_screen()
    {
        var w = new SceneWorld();
        using var _ = w;
        w.runtime.SetService(new SelfVoicing(null, w.app.prefs));
        w.BeginLevel();

        Key(w, Platform.Input.Key.V);
        w.RunUntil(() => w.Top is PopUpText, what: "the notice");

        Assert.Equal(SelfVoicing.NoSpeechNotice, w.Top!.sceneObject.GetComponentInChildren<Text>()!.text);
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
        var opener = ScreenPresses.Buttons(lose).Single(b => b.sceneObject.name == "ButtonReview");
        Assert.True(ScreenPresses.TryPress(opener));
        w.WaitForWindow(FactoryPanel.REVIEW);
        w.Step();

        var review = (ReviewWindow)w.Top!;
        var rows = Enumerable.Range(0, review.scroll!.content!.childCount)
            .Select(i => SpokenWords.Of(review.scroll.content.GetChild(i).SceneObject)).ToList();
        var opened = speech.given.FindLastIndex(u => u.text.StartsWith(WindowTemplates.ReviewTitle, StringComparison.Ordinal));
        Assert.True(opened >= 0, string.Join("\n", Said(speech)));
        Assert.EndsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenNarrator.ListWords, rows.Count), speech.given[opened].text, StringComparison.Ordinal);
        Assert.DoesNotContain(rows[1], speech.given[opened].text, StringComparison.Ordinal);
        Assert.Equal(rows[0], speech.given[opened + 1].text);
        var before = speech.given.Count;

        Key(w, Platform.Input.Key.Down);
        Key(w, Platform.Input.Key.Down);
        Key(w, Platform.Input.Key.Up);
        Key(w, Platform.Input.Key.Up);
        Key(w, Platform.Input.Key.Up);

        Assert.Equal([rows[1], rows[2], rows[1], rows[0], rows[0]], speech.given.Skip(before).Select(u => u.text));
        Assert.Contains(speech.given[before], speech.cancelled);
    }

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
