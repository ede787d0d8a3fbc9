using System.Globalization;
using Quietbrook.Game.Content;

namespace Quietbrook.Game.Skills;

/// <summary>
/// What a player can name after a conversation (or several): how many replies were right at the
/// first try, which skills they used and which errors they made, and how their reflections weigh
/// against their questions. Only labels of the fixed vocabulary are counted: an unlabelled reply
/// counts towards first tries and towards nothing else.
/// </summary>
public sealed class SkillsProfile
{
    /// <summary>The usual aim: this many reflections to each question.</summary>
    public const int ReflectionsPerQuestionAim = 2;

    private readonly Dictionary<string, int> _skills = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _errors = new(StringComparer.Ordinal);

    /// <summary>Lines whose first reply was the right one.</summary>
    public int firstTryRight { get; set; }

    /// <summary>Lines answered, each counted once however many tries it took.</summary>
    public int firstTries { get; set; }

    /// <summary>Replies chosen again after a rewarded retry.</summary>
    public int secondTries { get; set; }

    /// <summary>Conversations won with no retry.</summary>
    public int firstTryWins { get; set; }

    /// <summary>Conversations counted (one for a single conversation).</summary>
    public int conversations { get; set; }

    /// <summary>How often each skill was used, by label, in the vocabulary's order.</summary>
    public IEnumerable<KeyValuePair<string, int>> skills =>
        ReplyLabels.AllSkills.Where(_skills.ContainsKey).Select(l => new KeyValuePair<string, int>(l, _skills[l]));

    /// <summary>How often each error was made, by label, in the vocabulary's order.</summary>
    public IEnumerable<KeyValuePair<string, int>> errors =>
        ReplyLabels.AllErrors.Where(_errors.ContainsKey).Select(l => new KeyValuePair<string, int>(l, _errors[l]));

    /// <summary>Replies said as reflections, right or wrong.</summary>
    public int reflections => Said(ReplyLabels.IsReflection);

    /// <summary>Questions asked, right or wrong, that count against reflections.</summary>
    public int questions => Said(ReplyLabels.IsQuestion);

    private int Said(Func<string, bool> form) => _skills.Concat(_errors).Where(s => form(s.Key)).Sum(s => s.Value);

    /// <summary>The first-try share in whole percent; null when nothing was answered.</summary>
    public int? firstTryPercent => firstTries == 0 ? null : (int)Math.Round(100.0 * firstTryRight / firstTries, MidpointRounding.AwayFromZero);

    /// <summary>Counts a label once more (a label outside the vocabulary is not counted); false when not counted.</summary>
    public bool Count(string? label, int times = 1)
    {
        if (times <= 0)
        {
            return false;
        }
        var into = ReplyLabels.IsSkill(label) ? _skills : ReplyLabels.IsError(label) ? _errors : null;
        if (into == null)
        {
            return false;
        }
        into[label!] = into.GetValueOrDefault(label!) + times;
        return true;
    }

    /// <summary>The figures of one conversation as played.</summary>
    public static SkillsProfile Of(ConversationRecord record)
    {
        var p = new SkillsProfile { conversations = 1 };
        foreach (var line in record.lines)
        {
            if (line.choseRight is not bool right)
            {
                continue;
            }
            if (line.secondTry)
            {
                p.secondTries++;
            }
            else
            {
                p.firstTries++;
                if (right)
                {
                    p.firstTryRight++;
                }
            }
            // Every reply said is counted: a second try's reply was said too.
            p.Count(line.label);
        }
        if (record.won && !record.retried)
        {
            p.firstTryWins = 1;
        }
        return p;
    }

    /// <summary>The figures of several conversations together.</summary>
    public static SkillsProfile Sum(IEnumerable<SkillsProfile> profiles)
    {
        var total = new SkillsProfile();
        foreach (var p in profiles)
        {
            total.firstTryRight += p.firstTryRight;
            total.firstTries += p.firstTries;
            total.secondTries += p.secondTries;
            total.firstTryWins += p.firstTryWins;
            total.conversations += p.conversations;
            foreach (var (label, n) in p._skills)
            {
                total.Count(label, n);
            }
            foreach (var (label, n) in p._errors)
            {
                total.Count(label, n);
            }
        }
        return total;
    }

    private bool labelled => _skills.Count > 0 || _errors.Count > 0;

    /// <summary>"First tries: 3 of 4 replies right at the first try (75%)."</summary>
    public string FirstTriesLine() => firstTries == 0
        ? "First tries: no reply chosen yet."
        : $"First tries: {N(firstTryRight)} of {N(firstTries)} {(firstTries == 1 ? "reply" : "replies")} right at the first try ({N(firstTryPercent!.Value)}%).";

    /// <summary>"Skills used: reflection 2, open question 1."</summary>
    public string SkillsLine() => "Skills used: " + Listed(skills, "none");

    /// <summary>"Errors made: reassurance 1."</summary>
    public string ErrorsLine() => "Errors made: " + Listed(errors, "none");

    /// <summary>"Reflections to questions: 2 to 1 (a usual aim is 2 to 1)."</summary>
    public string RatioLine() =>
        $"Reflections to questions: {N(reflections)} to {N(questions)} (a usual aim is {N(ReflectionsPerQuestionAim)} to 1).";

    /// <summary>One line on what to practise next: the error made most, else (where a reply was missed) the balance of reflections, else first tries.</summary>
    public string PractiseNext()
    {
        var worst = errors.OrderByDescending(e => e.Value).FirstOrDefault();
        if (worst.Value > 0)
        {
            return $"Practise next: noticing the pull towards {ReplyLabels.Words(worst.Key)}, the error made most ({Times(worst.Value)}).";
        }
        // A conversation answered right throughout has the balance its script has: nothing to practise.
        if (firstTryRight < firstTries && questions > 0 && reflections < ReflectionsPerQuestionAim * questions)
        {
            return "Practise next: reflecting what you hear before the next question, about two reflections to each question.";
        }
        if (firstTryRight < firstTries)
        {
            return "Practise next: reading each line for what the patient means before you choose, to be right at the first try.";
        }
        if (firstTries == 0)
        {
            return "Practise next: answering the patient's first line.";
        }
        return "Practise next: more of the same; every reply was right at the first try.";
    }

    /// <summary>Every line of the profile, in the order shown.</summary>
    public IReadOnlyList<string> Lines() => [FirstTriesLine(), SkillsLine(), ErrorsLine(), RatioLine(), PractiseNext()];

    private string Listed(IEnumerable<KeyValuePair<string, int>> counts, string none)
    {
        // Before the first reply nothing is counted yet, whatever the content names.
        if (firstTries == 0)
        {
            return "none yet.";
        }
        if (!labelled)
        {
            return "not named in this content.";
        }
        var parts = counts.Select(c => $"{ReplyLabels.Words(c.Key)} {N(c.Value)}").ToList();
        return (parts.Count == 0 ? none : string.Join(", ", parts)) + ".";
    }

    private static string Times(int n) => n == 1 ? "once" : n == 2 ? "twice" : N(n) + " times";

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
