using System.Globalization;

namespace Quietbrook.Game.Content;

/// <summary>
/// Whether the replies must be read to be told apart. A player who never reads can still see which
/// reply is longer and which ends with a question mark; if that shape gives the right reply away,
/// the game teaches nothing. Three figures over every pair that is offered: the share of pairs where
/// the right reply is the longer, the shares of right and of wrong replies that are questions, and
/// the share that "the question wins, else the longer one" gets right.
/// </summary>
public sealed class ReplyShape
{
    public const double LONGER_LOW = 0.35;
    public const double LONGER_HIGH = 0.65;
    public const double QUESTION_GAP = 0.25;
    public const double RULE_HIGH = 0.65;

    /// <summary>How many pairs a warning names.</summary>
    public const int WORST_NAMED = 5;

    private readonly IReadOnlyList<ReplyPair> _pairs;

    private ReplyShape(IReadOnlyList<ReplyPair> pairs)
    {
        _pairs = pairs;
        if (pairs.Count == 0)
        {
            return;
        }
        double n = pairs.Count;
        rightLonger = pairs.Count(p => p.right.Length > p.wrong.Length) / n;
        rightQuestions = pairs.Count(p => IsQuestion(p.right)) / n;
        wrongQuestions = pairs.Count(p => IsQuestion(p.wrong)) / n;
        ruleRight = pairs.Count(p => RulePicksRight(p.right, p.wrong)) / n;
    }

    /// <summary>Measures the pairs, in the order given (the order warnings name them in a tie).</summary>
    public static ReplyShape Measure(IReadOnlyList<ReplyPair> pairs) => new(pairs);

    public int pairs => _pairs.Count;

    /// <summary>Share of pairs whose right reply is strictly the longer.</summary>
    public double rightLonger { get; }

    /// <summary>Share of right replies that end with "?".</summary>
    public double rightQuestions { get; }

    /// <summary>Share of wrong replies that end with "?".</summary>
    public double wrongQuestions { get; }

    /// <summary>Share of pairs the reading-free rule gets right.</summary>
    public double ruleRight { get; }

    /// <summary>
    /// The rule of a player who does not read: take the one question if exactly one reply is a
    /// question, else the longer reply. Two replies of the same length and kind leave it guessing,
    /// which is not counted as a pick.
    /// </summary>
    public static bool RulePicksRight(string right, string wrong)
    {
        var r = IsQuestion(right);
        if (r != IsQuestion(wrong))
        {
            return r;
        }
        return right.Length > wrong.Length;
    }

    public static bool IsQuestion(string reply) => reply.TrimEnd().EndsWith('?');

    public bool LongerInRange => pairs == 0 || (rightLonger >= LONGER_LOW && rightLonger <= LONGER_HIGH);

    public bool QuestionsInRange => pairs == 0 || Math.Abs(rightQuestions - wrongQuestions) <= QUESTION_GAP;

    public bool RuleInRange => pairs == 0 || ruleRight <= RULE_HIGH;

    /// <summary>The figures as printed on every run of the check.</summary>
    public IEnumerable<string> Figures()
    {
        yield return Say($"replies: the right one is the longer in {Pct(rightLonger)} of {pairs} pairs (aim {Pct(LONGER_LOW)}-{Pct(LONGER_HIGH)})");
        yield return Say($"replies: questions are {Pct(rightQuestions)} of right and {Pct(wrongQuestions)} of wrong replies (aim: within {Points(QUESTION_GAP)} points)");
        yield return Say($"replies: \"the question, else the longer one\" picks the right reply in {Pct(ruleRight)} of pairs (aim: at most {Pct(RULE_HIGH)})");
    }

    /// <summary>One message per figure out of its range, naming the pairs that push it there most.</summary>
    public IEnumerable<string> Warnings()
    {
        if (!LongerInRange)
        {
            var tooOften = rightLonger > LONGER_HIGH;
            var worst = _pairs
                .Where(p => tooOften ? p.right.Length > p.wrong.Length : p.right.Length <= p.wrong.Length)
                .OrderByDescending(p => Math.Abs(p.right.Length - p.wrong.Length));
            yield return Say($"the right reply is the longer in {Pct(rightLonger)} of pairs, outside {Pct(LONGER_LOW)}-{Pct(LONGER_HIGH)}; ")
                + (tooOften ? "make the wrong reply the longer in some, e.g. " : "make the right reply the longer in some, e.g. ")
                + Name(worst);
        }
        if (!QuestionsInRange)
        {
            var rightAsks = rightQuestions > wrongQuestions;
            var worst = _pairs.Where(p => rightAsks
                ? IsQuestion(p.right) && !IsQuestion(p.wrong)
                : IsQuestion(p.wrong) && !IsQuestion(p.right));
            yield return Say($"questions are {Pct(rightQuestions)} of right and {Pct(wrongQuestions)} of wrong replies, more than {Points(QUESTION_GAP)} points apart; ")
                + (rightAsks ? "only the right reply asks in " : "only the wrong reply asks in ")
                + Name(worst);
        }
        if (!RuleInRange)
        {
            // The pairs the rule reads most surely: a lone question first, then the widest gap in length.
            var worst = _pairs.Where(p => RulePicksRight(p.right, p.wrong))
                .OrderByDescending(p => IsQuestion(p.right) != IsQuestion(p.wrong))
                .ThenByDescending(p => p.right.Length - p.wrong.Length);
            yield return Say($"\"the question, else the longer one\" picks the right reply in {Pct(ruleRight)} of pairs, more than {Pct(RULE_HIGH)}; it reads ")
                + Name(worst);
        }
    }

    private static string Name(IEnumerable<ReplyPair> worst) =>
        string.Join(", ", worst.Take(WORST_NAMED).Select(p => p.key));

    private static string Pct(double share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Points(double share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture);

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
