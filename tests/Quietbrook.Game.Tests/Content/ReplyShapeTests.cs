/*
 * Checks how ReplyShape judges pairs of a right and a wrong reply by outward shape alone: which is
 * longer and which ends in a question mark. RulePicksRight decides a single pair, while Measure
 * turns a list of pairs into shares between 0 and 1. The tests follow those shares into Warnings,
 * which reports figures outside their range, and into Figures, which prints them. Texts are
 * compared word for word, so new wording or limits there need the same change here.
 */
using Quietbrook.Game.Content;

namespace Quietbrook.Game.Tests.Content;

public sealed class ReplyShapeTests
{
    /// <summary>The player who never reads: one question wins, else the longer reply; a tie is no pick.</summary>
    [Theory]
    [InlineData("Tell me more?", "That sounds very, very hard indeed.", true)]
    [InlineData("That sounds very, very hard indeed.", "Tell me more?", false)]
    [InlineData("A longer reflection, said back.", "A short one.", true)]
    [InlineData("Short?", "A much longer question?", false)]
    [InlineData("Same length.", "Same length!", false)]
    [InlineData("Trailing space counts as a question? ", "Statement, a lot longer than the other one.", true)]
    public void The_reading_free_rule(string right, string wrong, bool picksRight)
    {
        // A lone question beats length: 13 characters with a question mark win over 34 without.
        // When both ask, length decides, and two texts of 12 characters give false.
        Assert.Equal(picksRight, ReplyShape.RulePicksRight(right, wrong));
    }

    /// <summary>
    /// Of five pairs, 1_1 and 1_3 have the longer right reply, giving 2/5 = 0.4; the tie in 1_5
    /// counts for neither side. Nothing is warned about, since 40% lies within 35%-65% and the
    /// question shares are 20 points apart, under the 25 allowed.
    /// </summary>
    [Fact]
    public void The_three_figures_over_a_small_set()
    {
        var shape = ReplyShape.Measure(
        [
            new ReplyPair("1_1", "Longer right reply.", "Short?"),
            new ReplyPair("1_2", "Why?", "A long wrong statement."),
            new ReplyPair("1_3", "Long right question here?", "No."),
            new ReplyPair("1_4", "Ok.", "A longer wrong one."),
            new ReplyPair("1_5", "Same.", "Same!"),
        ]);

        Assert.Equal(5, shape.pairs);
        Assert.Equal(0.4, shape.rightLonger);
        Assert.Equal(0.4, shape.rightQuestions);
        Assert.Equal(0.2, shape.wrongQuestions);
        // 1_1: the lone question is wrong; 1_2 and 1_3: the lone question is right; 1_4: the longer is wrong; 1_5: a tie.
        Assert.Equal(0.4, shape.ruleRight);
        Assert.Empty(shape.Warnings());
    }

    [Fact]
    public void Content_whose_shape_gives_the_answer_away_is_warned_about_naming_the_worst_pairs()
    {
        // Every right reply is the longer question: the rule wins every pair.
        var pairs = Enumerable.Range(1, 8)
            .Select(i => new ReplyPair($"2_{i}", "What is it like for you, " + new string('x', i) + "?", "Cheer up."))
            .ToList();

        // The right replies grow by one character per pair, so 2_8 has the widest gap. Length and
        // rule warnings name the five widest gaps first; the question warning names the first five
        // in input order.
        var warnings = ReplyShape.Measure(pairs).Warnings().ToList();

        Assert.Equal(3, warnings.Count);
        Assert.Equal("the right reply is the longer in 100% of pairs, outside 35%-65%; make the wrong reply the longer in some, e.g. 2_8, 2_7, 2_6, 2_5, 2_4", warnings[0]);
        Assert.Equal("questions are 100% of right and 0% of wrong replies, more than 25 points apart; only the right reply asks in 2_1, 2_2, 2_3, 2_4, 2_5", warnings[1]);
        Assert.Equal("\"the question, else the longer one\" picks the right reply in 100% of pairs, more than 65%; it reads 2_8, 2_7, 2_6, 2_5, 2_4", warnings[2]);
    }

    [Theory]
    // right longer in 1 of 4 (25%): too rarely; the wrong replies that are longer are named, widest gap first.
    [InlineData(new[] { "Ok.", "Mm.", "Right.", "A long right reply here." }, new[] { "A longer wrong one.", "A much much longer wrong one.", "Wrong again, longer.", "Short." },
        "the right reply is the longer in 25% of pairs, outside 35%-65%; make the right reply the longer in some, e.g. 3_2, 3_1, 3_3")]
    // wrong replies ask, right ones never: the gap the other way.
    [InlineData(new[] { "You sound tired, short.", "A long reflection.", "Tell me.", "Go on." }, new[] { "Why?", "Really?", "Is it?", "Go on, then, what?" },
        "questions are 0% of right and 100% of wrong replies, more than 25 points apart; only the wrong reply asks in 3_1, 3_2, 3_3, 3_4")]
    public void Each_figure_out_of_range_is_one_warning(string[] right, string[] wrong, string expected)
    {
        var pairs = right.Select((r, i) => new ReplyPair($"3_{i + 1}", r, wrong[i])).ToList();

        // Looks for the expected text among the warnings, because a row may cause others: in the
        // second row the right reply is also longer in 3 of 4 pairs, 75%. The first row's gaps are
        // 26, 16 and 14 characters, hence 3_2, 3_1, 3_3.
        Assert.Contains(expected, ReplyShape.Measure(pairs).Warnings());
    }

    [Fact]
    public void The_figures_print_as_three_lines()
    {
        // The right reply is longer but the wrong one asks, so length gives 100% while the rule
        // picks the wrong reply and gives 0%.
        var figures = ReplyShape.Measure([new ReplyPair("1_1", "Right reply.", "Wrong?")]).Figures().ToList();

        Assert.Equal(
        [
            "replies: the right one is the longer in 100% of 1 pairs (aim 35%-65%)",
            "replies: questions are 0% of right and 100% of wrong replies (aim: within 25 points)",
            "replies: \"the question, else the longer one\" picks the right reply in 0% of pairs (aim: at most 65%)",
        ], figures);
    }
}
