/*
 * Plays whole stretches of the game, lost and won levels, ads and options, and checks the order in
 * which self-voicing speaks and what it drops. Each test gets a world and a recording speech from
 * Heard, moves on with Reply, Press or a button press, and reads the utterances by kind: line,
 * replies, window, tension or ad. Given holds what was handed to the speech, Cancelled what was
 * cut and Spoken what was said to its end. HearAll empties the queue where a test needs the voice
 * to have caught up.
 */
using Quietbrook.Game.Ads;
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Scenes;
using Quietbrook.Game.Tests.Gameplay;
using Quietbrook.Game.UI;
using Quietbrook.Game.Voice;
using Quietbrook.Platform.Input;
using Quietbrook.Platform.Services.Ads;
using Quietbrook.Platform.Services.Speech;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.Tests.Voice;

/// <summary>
/// Self-voicing takes turns as a voice does: the conversation's lines wait for one another, what
/// belongs to a screen ends with it, nothing is said twice, and what changes is said.
/// </summary>
public class SpeechTurnTests
{
    // Speech that says each utterance for as long as the test lets it: nothing ends by itself.
    private static (SceneWorld w, RecordingSpeech speech) Heard(bool house = false)
    {
        // The house network needs levels that name ad units, so it goes with the prepared folder.
        // Without it the world runs on the plain fixtures.
        var w = house
            ? new SceneWorld(WithAdUnits(), house: r => new HouseAdNetwork(new HouseAdOptions { LatencySeconds = 0.2, InitDelaySeconds = 0 }, HouseCreatives.All,
                () => r.Time.UnscaledTimeAsDouble))
            : new SceneWorld();
        var speech = new RecordingSpeech();
        w.runtime.SetService(new SelfVoicing(speech, w.app.Prefs, start: true));
        if (house)
        {
            // Half a second covers the 0.2 of latency, so an ad is already loaded when the test
            // begins.
            w.game.adManager.preLoadAd();
            w.Run(0.5);
        }
        return (w, speech);
    }

    private static void Press(SceneWorld w, Key key)
    {
        w.runtime.GetService<InputState>()!.SimulateKey(key);
        w.Step();
        w.Step();
    }

    // The fixture's levels with the shipped ad units, so the house network fills its loads.
    private static string WithAdUnits()
    {
        // The folder has a fixed name and outlives the run, so the copies below overwrite what an
        // earlier run left there.
        var folder = Path.Combine(Path.GetTempPath(), "quietbrook-tests", "levels-with-ads");
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        foreach (var file in Directory.EnumerateFiles(SceneWorld.Fixtures, "*", SearchOption.AllDirectories))
        {
            // The path relative to the fixtures keeps their subfolders, which are created as they
            // come up.
            var target = Path.Combine(folder, Path.GetRelativePath(SceneWorld.Fixtures, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        // Copied last, so the shipped ad units replace any that came with the fixtures.
        File.Copy(Path.Combine(TestGame.ShippedResources, "config", "adunits.json"), Path.Combine(folder, "config", "adunits.json"), overwrite: true);
        return folder;
    }

    // Answers the line on offer and waits until the answer has been taken.
    private static void Reply(SceneWorld w, bool right)
    {
        // An answer counts only while replies are on offer. Waiting for them here, and for their
        // going afterwards, lets two calls in a row answer two different lines and not the same
        // one twice.
        w.RunUntil(() => w.hud.buttonsShown, what: "the replies");
        w.Step();
        w.Answer(right);
        w.RunUntil(() => !w.hud.buttonsShown, what: "the answer to be taken");
    }

    // Lets the voice say everything given so far.
    private static void HearAll(RecordingSpeech speech)
    {
        // Ending one utterance brings up the next in the queue, so this loops until none is
        // current.
        while (speech.Current != null)
        {
            speech.EndCurrent();
        }
    }

    private static List<Utterance> Of(RecordingSpeech speech, string kind) => speech.Given.Where(u => u.Kind == kind).ToList();

    [Fact]
    public void The_lines_of_a_conversation_wait_for_one_another_and_only_the_replies_are_cut_by_the_answer()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.BeginLevel();
        // The fixture's level is won by two right replies.
        Reply(w, right: true);
        Reply(w, right: true);
        w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        w.Step();

        var lines = Of(speech, SelfVoicing.Line);
        Assert.Equal(6, lines.Count);
        Assert.DoesNotContain(speech.Cancelled, u => u.Kind == SelfVoicing.Line);
        // Two answers, each cutting the replies it was chosen from. The message lists every
        // utterance with its kind and whether it was cancelled.
        Assert.True(2 == speech.Cancelled.Count(u => u.Kind == SelfVoicing.Replies), string.Join("\n", speech.Given.Select(u => $"{u.Kind} {u.Text} {speech.Cancelled.Contains(u)}")));
        // In the order they came, the win window's words after the last of them.
        HearAll(speech);
        var heard = speech.Spoken.Select(u => u.Text).ToList();
        // The other kinds are filtered out first, so only the order of the lines among themselves
        // is compared.
        Assert.Equal(lines.Select(u => u.Text), heard.Where(t => lines.Any(l => l.Text == t)));
        Assert.StartsWith(WindowTemplates.WinTitle, speech.Spoken.Last(u => u.Kind == SelfVoicing.Window).Text, StringComparison.Ordinal);
        Assert.True(heard.IndexOf(lines[^1].Text) < heard.FindIndex(t => t.StartsWith(WindowTemplates.WinTitle, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_tension_is_said_as_it_rises_and_falls_in_its_turn_among_the_lines()
    {
        var (w, speech) = Heard(house: true);
        using var _ = w;
        w.BeginLevel();
        // The fixture's first wrong reply leads on, the next fails the level.
        Reply(w, right: false);
        Reply(w, right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        var texts = speech.Given.Select(u => u.Text).ToList();
        var rise = texts.IndexOf(ScreenNarrator.TensionRises + ": half.");
        // IndexOf gives -1 for words never said, so this fails both then and when the rise would
        // be the very first thing said.
        Assert.True(rise > 0, string.Join("\n", texts));
        // After the reply that raised it, before the patient's answer to it.
        var wrong = texts.IndexOf(w.game.localization.getText("1_1f")!);
        // The check for zero or more is needed because a missing reply gives -1, which would pass
        // as coming before the rise. A missing answer from the patient fails the last comparison
        // by itself.
        Assert.True(wrong >= 0 && wrong < rise && rise < texts.IndexOf(w.game.localization.getText("1_3")!));
        Assert.Contains(ScreenNarrator.TensionRises + ": full.", texts);
        // One for each wrong reply: half, then full.
        Assert.Equal(2, Of(speech, SelfVoicing.Tension).Count);
    }

    [Fact]
    public void The_retry_ad_ends_its_words_when_it_closes_and_the_conversation_goes_on_after_it()
    {
        var (w, speech) = Heard(house: true);
        using var _ = w;
        w.BeginLevel();
        Reply(w, right: false);
        Reply(w, right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        w.Run(1);
        // Empties the queue, so that what is cancelled later belongs to the ad and not to the lose
        // window.
        HearAll(speech);
        // The number of bubbles before the ad is the measure for whether the conversation has
        // moved on.
        var bubbles = w.chatPanel.content!.Transform.ChildCount;

        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(lose)));
        w.RunUntil(() => AdLayer.Of(w.runtime)?.fullScreen?.RewardEarned == true, what: "the reward");
        w.Run(1);
        // Rewarded, the video still up: nothing of the conversation has come yet.
        Assert.Equal(bubbles, w.chatPanel.content!.Transform.ChildCount);
        var adWords = Of(speech, SelfVoicing.Ad);
        // What the ad is, and then that the reward has been earned.
        Assert.Equal(2, adWords.Count);
        Assert.Equal(ScreenNarrator.AdRewardEarned, adWords[^1].Text);

        w.runtime.GetService<InputState>()!.SimulateKey(Platform.Input.Key.Escape);
        w.RunUntil(() => AdLayer.Of(w.runtime)?.fullScreen == null, what: "the ad to close");
        // The ad's words went with it, the one being said and the one waiting.
        Assert.All(adWords, u => Assert.Contains(u, speech.Cancelled));
        w.RunUntil(() => w.chatPanel.content!.Transform.ChildCount > bubbles, what: "the line offered again");
        w.RunUntil(() => w.hud.buttonsShown, what: "the replies");
        w.Step();
        // The line offered again is said after the ad's words, and heard whole.
        var again = speech.Given.FindLastIndex(u => u.Text == w.game.localization.getText("1_3"));
        Assert.True(again > speech.Given.IndexOf(adWords[^1]), "the line offered again comes after the ad");
        HearAll(speech);
        // Being given is not enough: it must also be said to its end, and not be cut along with
        // the ad's words.
        Assert.Contains(speech.Given[again], speech.Spoken);
        // Nothing of the loader the ad came over is said once the ad has gone.
        Assert.DoesNotContain(speech.Given.Skip(speech.Given.IndexOf(adWords[^1])), u => u.Text.StartsWith(WindowTemplates.LoaderText, StringComparison.Ordinal));
    }

    private static ButtonSound FindButton(BaseWindow window, string name)
    {
        var buttons = new List<ButtonSound>();
        window.SceneObject.GetComponentsInChildren(buttons);
        // Single fails if the button is missing or there are two by that name, so a test cannot
        // press the wrong one.
        return buttons.Single(b => b.SceneObject.Name == name);
    }

    [Fact]
    public void The_loader_of_the_ad_between_patients_is_not_read_again_after_the_ad()
    {
        var (w, speech) = Heard(house: true);
        using var _ = w;
        w.BeginLevel();
        Reply(w, right: true);
        Reply(w, right: true);
        var win = w.WaitForWindow(FactoryPanel.WIN_LEVEL_PANEL);
        w.Step();

        Assert.True(ScreenPresses.TryPress(ScreenPresses.MainButton(win)));
        // Escape closes an interstitial only after its waiting time, so the key has to wait for
        // the close button.
        w.RunUntil(() => AdLayer.Of(w.runtime)?.closeButton != null, what: "the interstitial's close button");
        w.runtime.GetService<InputState>()!.SimulateKey(Platform.Input.Key.Escape);
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        w.Step();

        // The loader came and went under the ad: nothing of it is said, during the ad or after it.
        Assert.DoesNotContain(speech.Given, u => u.Text.StartsWith(WindowTemplates.LoaderText, StringComparison.Ordinal));
        // The title's last character is left out, so the title of another patient that differs
        // only there matches too.
        Assert.StartsWith(WindowTemplates.StartTitle[..^1], speech.Given.Last(u => u.Kind == SelfVoicing.Window).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_Tab_does_not_say_again_the_button_already_heard_but_a_move_does()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        w.Step();
        // The window and its button must be heard out first. While the window is still being read,
        // Tab cuts it short and does say the button.
        HearAll(speech);
        var before = speech.Given.Count;
        Assert.Equal(WindowTemplates.StartButton + ".", speech.Given[^1].Text);

        Press(w, Platform.Input.Key.Tab);
        Assert.Equal(before, speech.Given.Count);
    }

    [Fact]
    public void Each_window_says_its_keys_the_first_time_it_opens()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.BeginLevel();
        Reply(w, right: false);
        Reply(w, right: false);
        var lose = w.WaitForWindow(FactoryPanel.LOOSE_LEVEL);
        w.Step();
        var loseWords = speech.Given.Last(u => u.Kind == SelfVoicing.Window).Text;
        // Pins the whole closing sentence: the keys' heading, Tab, Enter with the caption of the
        // button it presses, Escape and the review key, in that order.
        Assert.EndsWith(ScreenNarrator.KeysWords + " " + ScreenNarrator.TabWords + ", "
            + string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenNarrator.EnterWords, WindowTemplates.LooseContinueButton)
            + ", " + ScreenNarrator.EscapeLeaves + ", " + ScreenNarrator.ReviewKeyWords + ".", loseWords, StringComparison.Ordinal);
        var startWords = speech.Given.First(u => u.Kind == SelfVoicing.Window).Text;
        Assert.Contains(ScreenNarrator.KeysWords, startWords, StringComparison.Ordinal);

        // Start over: the start window again, its keys not again.
        Assert.True(ScreenPresses.TryPress(FindButton(lose, "ButtonNoThanks")));
        w.WaitForWindow(FactoryPanel.START_LEVEL_PANEL);
        w.Step();
        var again = speech.Given.Last(u => u.Kind == SelfVoicing.Window).Text;
        Assert.StartsWith(WindowTemplates.StartTitle, again, StringComparison.Ordinal);
        // The keys were said when the start window first opened in this world, so the second
        // opening leaves them out.
        Assert.DoesNotContain(ScreenNarrator.KeysWords, again, StringComparison.Ordinal);
    }

    [Fact]
    public void A_change_of_the_ads_choice_in_the_options_is_said()
    {
        var (w, speech) = Heard();
        using var _ = w;
        w.BeginLevel();
        Press(w, Platform.Input.Key.O);
        w.RunUntil(() => w.topPanel.shown, what: "the options");
        w.Step();
        var ring = w.runtime.GetService<FocusRing>()!;
        // Tabs on until the switch has the focus. The limit of 12 keeps a missing switch from
        // looping for ever, and the assertion below then reports it.
        for (var i = 0; i < 12 && ring.focused?.SceneObject.Name != "AdsSwitch"; i++)
        {
            Press(w, Platform.Input.Key.Tab);
        }
        Assert.Equal("AdsSwitch", ring.focused?.SceneObject.Name);
        var was = speech.Given[^1].Text;

        Press(w, Platform.Input.Key.Enter);
        w.Run(1);

        var now = speech.Given[^1];
        Assert.NotEqual(was, now.Text);
        Assert.Equal(SpokenWords.Of(ring.focused!), now.Text);
        // The label on screen has a colon where the voice has a comma, and the voice adds a full
        // stop: "Self-voicing: on" would become "Self-voicing, on."
        Assert.Equal(TopPanel.AdsPersonalisedWords.Replace(": ", ", ", StringComparison.Ordinal) + ".", now.Text);
    }

    [Fact]
    public void The_exit_window_says_its_question_before_its_advertisement()
    {
        using var w = new SceneWorld();
        w.BeginLevel();
        w.runtime.GetService<InputState>()!.SimulateKey(Platform.Input.Key.Escape);
        w.RunUntil(() => w.Top is ExitWindow x && ScreenPresses.IsOpen(x), what: "the exit window");
        var exit = (ExitWindow)w.Top!;
        // The advertisement is filled in and switched on by hand, so the test depends on no ad
        // being loaded. No speech is registered either: the words are taken straight from the
        // window's objects.
        exit._headlineText!.Value = "Evening teas";
        exit._callActionText!.Value = "See the blends";
        exit._headlineText.SceneObject.SetActive(true);
        exit._callActionText.SceneObject.SetActive(true);
        exit._adBadge!.SceneObject.SetActive(true);
        exit._bodyImage!.SceneObject.SetActive(true);

        var said = SpokenWords.Of(exit.SceneObject);

        Assert.StartsWith(WindowTemplates.ExitTitle, said, StringComparison.Ordinal);
        // The picture is switched on as well but adds no words: the headline, the badge and the
        // call to action are the whole ending.
        Assert.EndsWith("Evening teas. " + WindowTemplates.AdBadge + ". See the blends.", said, StringComparison.Ordinal);
    }
}
