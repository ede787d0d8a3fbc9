/*
 * Checks that guessers working from wording alone find the tells planted in reply pairs and find
 * none where there are none. The synthetic tests build matching inputs with Scripts and Pairs and
 * hand both to Measure, whose result carries the pairs seen, the right picks and the levels won. A
 * level is judged by what the other levels teach, so the samples repeat a stem across three
 * levels. The last test takes the same measurement over the shipped content through ContentCheck.
 */
using Quietbrook.Game.Content;

namespace Quietbrook.Game.Tests.Content;

public sealed class CharacterGuesserTests
{
    // Levels of two lines each: line 1 fails on its wrong reply, line 2 closes the conversation.
    private static Dictionary<int, Dictionary<int, (int t, int f)>> Scripts(int levels) =>
        Enumerable.Range(1, levels).ToDictionary(l => l, _ => new Dictionary<int, (int t, int f)>
        {
            [1] = (2, Question.FAILS_LEVEL),
            [2] = (Question.LAST_LINE, Question.FAILS_LEVEL),
        });

    private static Dictionary<int, List<ReplyPair>> Pairs(params (string right, string wrong)[] levels) =>
        Enumerable.Range(1, levels.Length).ToDictionary(l => l, l => new List<ReplyPair> { new($"{l}_1", levels[l - 1].right, levels[l - 1].wrong) });

    [Fact]
    public void A_stem_the_wrong_replies_share_in_different_words_gives_them_away_where_a_word_count_does_not()
    {
        // Each level words the roadblock differently ("should", "shouldn't", "shouldn't've"), so no
        // whole word is seen twice; the grams of the stem are, and they give every level away.
        var pairs = Pairs(
            ("Tell me about nights.", "Should sleep more."),
            ("Quiet days, then.", "Shouldn't worry so."),
            ("A long week, it seems.", "Should've rested."));
        var scripts = Scripts(3);

        var characters = CharacterGuesser.Measure(pairs, scripts);
        var words = LexicalGuesser.Measure(pairs, scripts);

        Assert.Equal((3, 3), (characters.pairs, characters.picked));
        Assert.Equal([1, 2, 3], characters.won);
        Assert.False(characters.InRange);
        Assert.Contains("wins level 1, 2, 3 unseen", characters.Warning(), StringComparison.Ordinal);
        Assert.Equal(0, words.picked);
    }

    [Fact]
    public void A_stem_the_right_replies_share_gives_them_away_as_well()
    {
        // The tell can sit on either side: here the right replies share "wonder", the wrong ones nothing.
        var pairs = Pairs(
            ("Wondering aloud.", "Sleep more."),
            ("Wonders, maybe.", "Quit worrying."),
            ("Wondered, then.", "Rest up."));

        var g = CharacterGuesser.Measure(pairs, Scripts(3));

        Assert.Equal(3, g.picked);
        Assert.Equal([1, 2, 3], g.won);
    }

    [Fact]
    public void The_same_text_on_both_sides_is_a_tie_and_a_tie_is_no_pick()
    {
        var pairs = Pairs(("So it's the nights.", "So it's the nights."), ("The quiet, then.", "The quiet, then."), ("A long week.", "A long week."));

        var g = CharacterGuesser.Measure(pairs, Scripts(3));

        Assert.Equal(0, g.picked);
        Assert.Empty(g.won);
        // Replies the guesser cannot tell apart count as within range, so zero picks raises no
        // warning.
        Assert.True(g.InRange);
    }

    [Fact]
    public void Grams_are_three_to_five_characters_of_the_lowered_reply_with_its_word_edges()
    {
        // "OK" is lowered and padded to " ok ", four characters long: that gives two grams of
        // three, one of four and none of five.
        Assert.Equal([" ok", "ok ", " ok "], CharacterGuesser.Grams("OK"));
        Assert.Empty(CharacterGuesser.Grams(""));
    }

    [Fact]
    public void The_shipped_content_keeps_the_spelling_from_giving_the_answer_and_reads_the_same_every_run()
    {
        var first = ContentCheck.Run(TestGame.ShippedResources).characters!;
        var second = ContentCheck.Run(TestGame.ShippedResources).characters!;

        Assert.InRange(first.share, 0, CharacterGuesser.PICKS_HIGH);
        Assert.Empty(first.won);
        Assert.Equal(5, first.levels);
        Assert.Equal(first.Figure(), second.Figure());
        // The percentage and the pair count are left open so the content can be edited; the aim
        // and the zero levels won are pinned.
        Assert.Matches(@"^replies: a character-gram guesser trained on the other levels picks the right reply in \d+% of \d+ pairs and wins 0 of 5 levels unseen \(aim: at most 60%, none won\)$", first.Figure());
    }
}
