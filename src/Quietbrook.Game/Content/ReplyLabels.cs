namespace Quietbrook.Game.Content;

/// <summary>
/// What a reply does, named from a small fixed vocabulary: a skill for a helpful reply, an error for
/// a harmful one, and a miss for a reply that sounds right but misses the point. A level script
/// names the label of each reply ("trueLabel", "falseLabel"); the review's skills profile and the
/// reply events count them, so a typo must be caught rather than counted as a new skill.
/// </summary>
public static class ReplyLabels
{
    /// <summary>The level script's member naming the true reply's label.</summary>
    public const string TRUE_MEMBER = "trueLabel";

    /// <summary>The level script's member naming the false reply's label.</summary>
    public const string FALSE_MEMBER = "falseLabel";

    // Each label with the words a player reads it by.
    private static readonly (string label, string words)[] Skills =
    [
        ("reflection", "reflection"),
        ("open-question", "open question"),
        ("affirmation", "affirmation"),
        ("summary", "summary"),
        ("validation", "validation"),
        ("safety-question", "direct question about safety"),
        ("safety-planning", "safety planning"),
        ("information", "giving information"),
        ("follow-up", "follow-up"),
        ("repair", "repair"),
    ];

    private static readonly (string label, string words)[] Errors =
    [
        ("reassurance", "reassurance"),
        ("premature-advice", "premature advice"),
        ("minimising", "minimising"),
        ("closed-question", "closed question"),
        ("why-question", "\"why\" question"),
        ("self-disclosure", "self-disclosure"),
        ("changing-subject", "changing the subject"),
        ("arguing", "arguing"),
        ("promising-secrecy", "promising secrecy"),
        // Replies that sound like good practice but miss what the patient said.
        ("wrong-feeling", "reflecting the wrong feeling"),
        ("premature-summary", "premature summary"),
        ("off-target-question", "a question about the wrong thing"),
        ("missed-risk", "missing the risk cue"),
    ];

    /// <summary>Every skill label, in the order shown to players.</summary>
    public static IEnumerable<string> AllSkills => Skills.Select(s => s.label);

    /// <summary>Every error label, in the order shown to players.</summary>
    public static IEnumerable<string> AllErrors => Errors.Select(e => e.label);

    public static bool IsSkill(string? label) => Array.Exists(Skills, s => s.label == label);

    public static bool IsError(string? label) => Array.Exists(Errors, e => e.label == label);

    /// <summary>
    /// True for the labels of replies asked as questions, right or wrong: the reflections-to-questions
    /// ratio counts the counsellor's questions by their form, a closed or "why" question too.
    /// </summary>
    public static bool IsQuestion(string? label) =>
        label is "open-question" or "safety-question" or "closed-question" or "why-question" or "off-target-question";

    /// <summary>True for the labels of replies said as reflections, a reflection of the wrong feeling too.</summary>
    public static bool IsReflection(string? label) => label is "reflection" or "wrong-feeling";

    /// <summary>The words a player reads a label by; null for a label outside the vocabulary.</summary>
    public static string? Words(string? label)
    {
        foreach (var (l, w) in Skills)
        {
            if (l == label)
            {
                return w;
            }
        }
        foreach (var (l, w) in Errors)
        {
            if (l == label)
            {
                return w;
            }
        }
        return null;
    }
}
