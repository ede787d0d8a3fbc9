using Quietbrook.Desktop.Tests.Window;
using Quietbrook.Game.Scenes;
using Quietbrook.Platform.Audio;

namespace Quietbrook.Desktop.Tests.Speech;

/// <summary>Self-voicing through the executable: a level played by keys and heard, into WAV files.</summary>
[Trait("Tier", "Process")]
public class SelfVoicingRunTests(SpokenLevel level) : IClassFixture<SpokenLevel>
{
    [EspeakFact]
    public void The_level_played_by_keys_alone_is_heard_as_a_whole_conversation_in_order()
    {
        var said = level.utterances;
        var t = level.texts;
        // The start window first: its title, the patient's intro, then the button the focus rests on.
        var start = said.FindIndex(u => u.text.StartsWith(WindowTemplates.StartTitle, StringComparison.Ordinal));
        Assert.True(start >= 0, string.Join('\n', said));
        Assert.Contains(t["1_intro"], said[start].text, StringComparison.Ordinal);
        Assert.Equal(("narrator", WindowTemplates.StartButton + "."), (said[start + 1].voice, said[start + 1].text));
        // Tab moves the focus: the button is said again.
        Assert.Equal(WindowTemplates.StartButton + ".", said[start + 2].text);
        // Then the counsellor's opening, and line after line: the patient, the replies with their keys, the reply chosen.
        var i = start + 3;
        Assert.Equal(("counsellor", t["start_message"]), (said[i].voice, said[i].text));
        i++;
        for (var line = 1; line <= level.keys.Count; line++)
        {
            var key = $"1_{line}";
            Assert.Equal(("patient", t[key]), (said[i].voice, said[i].text));
            var replies = SpokenLevel.RepliesLine().Match(said[i + 1].text);
            Assert.True(replies.Success, said[i + 1].text);
            Assert.Equal(new[] { t[key + "t"], t[key + "f"] }.Order(), new[] { replies.Groups[1].Value, replies.Groups[2].Value }.Order());
            Assert.Equal(("counsellor", t[key + "t"]), (said[i + 2].voice, said[i + 2].text));
            i += 3;
        }
        // The patient's last words, then the win window and its button.
        Assert.Equal(("patient", t[$"1_{level.keys.Count + 1}"]), (said[i].voice, said[i].text));
        Assert.StartsWith(WindowTemplates.WinTitle, said[i + 1].text, StringComparison.Ordinal);
        Assert.Equal(WindowTemplates.WinButton + ".", said[i + 2].text);
    }

    [EspeakFact]
    public void Every_utterance_said_whole_is_a_wav_of_speech_and_superseded_ones_were_cut_short()
    {
        var whole = level.Said();
        // Headless, the run waits at its end for what was still to be said: the win window's words.
        Assert.Equal(level.utterances[^1].n, whole[^1].n);
        foreach (var (n, voice, text) in whole)
        {
            var given = Assert.Single(level.utterances, u => u.n == n);
            Assert.Equal((given.voice, given.text), (voice, text));
            var wav = WavInfo.ReadFile(Path.Combine(level.wavs, $"{n}.wav"));
            Assert.True(wav.Length > 0.3f, $"#{n} lasts {wav.Length} s: {text}");
        }
        // The lines of the conversation wait for one another, however far ahead of the voice the game
        // runs headless: none of them was cut, and each was said whole.
        Assert.DoesNotContain(level.utterances, u => level.cancelled.Contains(u.n) && u.voice is "patient" or "counsellor");
        Assert.All(level.utterances.Where(u => u.voice is "patient" or "counsellor"), u => Assert.Contains(whole, w => w.n == u.n));
    }
}
