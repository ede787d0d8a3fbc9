using Quietbrook.Game.Content;

namespace Quietbrook.Game.Tests.Content;

public sealed class LexicalGuesserTests
{
    // Three levels of two lines each: line 1 fails on its wrong reply, line 2 closes the conversation.
    private static Dictionary<int, Dictionary<int, (int t, int f)>> Scripts(int levels) =>
        Enumerable.Range(1, levels).ToDictionary(l => l, _ => new Dictionary<int, (int t, int f)>
        {
            [1] = (2, Question.FAILS_LEVEL),
            [2] = (Question.LAST_LINE, Question.FAILS_LEVEL),
        });

    private static Dictionary<int, List<ReplyPair>> Pairs(Func<int, (string right, string wrong)> texts, int levels) =>
        Enumerable.Range(1, levels).ToDictionary(l => l, l => new List<ReplyPair> { new($"{l}_1", texts(l).right, texts(l).wrong) });

    [Fact]
    public void A_word_only_wrong_replies_use_gives_every_level_away_and_wins_it_unseen()
    {
        // "just" is in every wrong reply and never in a right one: the tell a skimming player learns.
        var g = LexicalGuesser.Measure(Pairs(l => ($"Tell me about night {l}.", $"Just sleep more, friend {l}."), 3), Scripts(3));

        Assert.Equal(3, g.pairs);
        Assert.Equal(3, g.picked);
        Assert.Equal([1, 2, 3], g.won);
        Assert.False(g.InRange);
        Assert.Contains("wins level 1, 2, 3 unseen", g.Warning(), StringComparison.Ordinal);
    }

    [Fact]
    public void Words_shared_by_both_sides_teach_it_nothing()
    {
        // The same words on both sides, in another order: a bag of words cannot tell them apart.
        var words = new[] { "", "apple pear", "stone river", "cloud tree" };
        var g = LexicalGuesser.Measure(Pairs(l => ("more " + words[l] + " and", "more and " + words[l]), 3), Scripts(3));

        Assert.Equal(0, g.picked);
        Assert.Empty(g.won);
        Assert.True(g.InRange);
    }

    [Fact]
    public void The_shipped_content_keeps_the_words_from_giving_the_answer_and_reads_the_same_every_run()
    {
        var first = ContentCheck.Run(TestGame.ShippedResources).lexical!;
        var second = ContentCheck.Run(TestGame.ShippedResources).lexical!;

        Assert.InRange(first.share, 0, LexicalGuesser.PICKS_HIGH);
        Assert.Empty(first.won);
        Assert.Equal(first.Figure(), second.Figure());
        Assert.Equal(5, first.levels);
    }
}
